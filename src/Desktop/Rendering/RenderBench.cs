using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// `--bench-render`: draws the open scene (the bench scene when nothing else is open) uncapped for a number of
/// frames and prints the median and 95th-percentile frame times, the draw calls and the start-up time.
/// </summary>
public static class RenderBench
{
    public const int DefaultFrames = 600, WarmupFrames = 60;

    public static int Run(App app, RunOptions options)
    {
        if (app.Scenes.ActiveScene.Roots.Count == 0)
        {
            if (!app.Scenes.Exists(BenchScene.Name)) app.Scenes.Register(BenchScene.Name, BenchScene.Build);
            app.Scenes.OpenNow(BenchScene.Name);
        }
        int frames = options.Frames > 0 ? options.Frames : DefaultFrames;
        var times = new List<double>(frames);
        var host = new WindowHost { Uncapped = true, FrameTimed = ms => times.Add(ms) };
        int code = host.Run(app, new RunOptions { Frames = frames + WarmupFrames, Screenshot = options.Screenshot });
        if (code != 0) return code;
        var steady = times.GetRange(Math.Min(WarmupFrames, times.Count), Math.Max(0, times.Count - WarmupFrames));
        steady.Sort();
        var world = host.Renderer.World;
        Console.WriteLine($"render-bench frames={steady.Count} median_ms={Percentile(steady, 0.5):F2} p95_ms={Percentile(steady, 0.95):F2} " +
                          $"max_ms={steady[^1]:F2} draw_calls={world.DrawCalls} visible={world.VisibleCount}/{world.RendererCount} " +
                          $"startup_ms={host.StartupToFirstFrame.TotalMilliseconds:F0}");
        return 0;
    }

    static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
