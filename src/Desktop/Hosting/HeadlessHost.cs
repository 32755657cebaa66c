using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Hosting;

/// <summary>No window: the same loop at full speed with a fixed frame time.</summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    public int Run(App app, RunOptions options)
    {
        for (long frame = 0; (options.Frames <= 0 || frame < options.Frames) && !app.QuitRequested; frame++)
            app.Step(FrameTime);
        return 0;
    }
}
