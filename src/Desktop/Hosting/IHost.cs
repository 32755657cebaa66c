using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Hosting;

/// <summary>What a run of the loop is asked to do.</summary>
public sealed class RunOptions
{
    /// <summary>Stop after this many frames; 0 runs until the app asks to quit or the host is closed.</summary>
    public int Frames { get; init; }
    /// <summary>Write the last drawn frame to this PNG file (window only).</summary>
    public string Screenshot { get; init; }
}

/// <summary>Where the app runs: a window, or nothing at all (headless). The program owns the app's start and quit.</summary>
public interface IHost
{
    /// <summary>Runs the player loop; returns the program's exit code (0 for a clean run).</summary>
    int Run(App app, RunOptions options);
}
