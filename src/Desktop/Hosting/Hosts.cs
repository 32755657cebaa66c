using TowerRun.Desktop.Rendering;

namespace TowerRun.Desktop.Hosting;

/// <summary>Chooses the host the command line asks for.</summary>
public static class Hosts
{
    /// <summary>The window host (or the render bench in a window), not open yet, or null when there is no display.</summary>
    public static IHost Window(CommandLine cl) =>
        cl.BenchRender ? RenderBench.Create(cl.Screenshot, Console.Out, keepOpenScene: cl.Scene != null, cl.FixedStep, cl.BenchLevel) : WindowHost.Create(cl.Screenshot, fixedStep: cl.FixedStep, size: cl.Window);
}
