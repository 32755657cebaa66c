using System.Collections;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace TowerRun.Desktop.Drivers;

/// <summary>Plays a <see cref="FrameScript"/> (the bot's levels) at a fixed frame time and the default screen, in either host.</summary>
public sealed class ScriptDriver : IFrameDriver
{
    readonly FrameScript script;

    public ScriptDriver(IEnumerator script) => this.script = new FrameScript(script);

    public (int Width, int Height) Screen => (WindowHost.DefaultWidth, WindowHost.DefaultHeight);

    public float? NextFrame(App app) => script.Advance() ? HeadlessHost.FrameTime : null;
}
