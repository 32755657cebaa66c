using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Hosting;

/// <summary>Where the app runs: a window, or nothing at all (headless). The program owns the app's start and quit.</summary>
public interface IHost : IDisposable
{
    /// <summary>Gives the app its renderer, input and screen before it starts.</summary>
    void Configure(AppOptions options);

    /// <summary>
    /// Runs the player loop until the app asks to quit, the host is closed, or <paramref name="maxFrames"/>
    /// frames ran (0: no limit). The quit lifecycle is the program's, after this returns.
    /// </summary>
    void Run(App app, int maxFrames);
}
