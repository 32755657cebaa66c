using TowerRun.Desktop.Drivers;
using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Hosting;

/// <summary>Where the app runs: a window, or nothing at all (headless). The program owns the app's start and quit.</summary>
public interface IHost : IDisposable
{
    /// <summary>Gives the app its input and screen (and the headless renderer) before it starts.</summary>
    void Configure(AppOptions options);

    /// <summary>
    /// Opens what the host shows the app in (the window); false when it cannot. Called while the app starts on
    /// another thread, so it touches no app.
    /// </summary>
    bool Open();

    /// <summary>
    /// The program's only loop: runs until the app asks to quit, the host is closed, the driver has no frames left,
    /// or <paramref name="maxFrames"/> frames ran (0: no limit). Without a driver the player plays. The quit
    /// lifecycle is the program's, after this returns.
    /// </summary>
    void Run(App app, IFrameDriver driver = null, int maxFrames = 0);
}
