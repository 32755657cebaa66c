using TowerRun.Desktop.Drivers;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Hosting;

/// <summary>No window: the same loop at full speed with a fixed frame time (or the driver's).</summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The screen is the default window's game area, so a headless run (and its replay in a window) lays out alike.</summary>
    public void Configure(AppOptions options)
    {
        options.Renderer = NullRenderer.Instance;
        options.Device.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
    }

    public bool Open() => true;

    public void Run(App app, IFrameDriver driver = null, int maxFrames = 0)
    {
        for (long frame = 0; (maxFrames <= 0 || frame < maxFrames) && !app.QuitRequested; frame++)
        {
            float dt = FrameTime;
            if (driver != null)
            {
                if (driver.NextFrame(app) is not { } driven) return;
                dt = driven;
            }
            app.Step(dt);
        }
    }

    public void Dispose() { }
}
