using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Hosting;

/// <summary>No window: the same loop at full speed with a fixed frame time.</summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    public void Configure(AppOptions options) => options.Renderer = NullRenderer.Instance;

    public bool Open() => true;

    public void Run(App app, int maxFrames)
    {
        for (long frame = 0; (maxFrames <= 0 || frame < maxFrames) && !app.QuitRequested; frame++)
            app.Step(FrameTime);
    }

    public void Dispose() { }
}
