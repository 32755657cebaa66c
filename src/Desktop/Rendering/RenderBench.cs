using TowerRun.Desktop.Drivers;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// `--bench-render`: opens the bench scene in the window (or keeps the scene named by --scene), draws it uncapped for the given number of frames
/// (600 by default) after a warm-up, and prints the median and 95th-percentile frame times, the draw calls and
/// the start-up time and the managed bytes allocated per steady frame.
/// </summary>
public sealed class RenderBench : IHost
{
    public const int DefaultFrames = 600, WarmupFrames = 60;

    readonly List<double> times = new();
    long steadyStartBytes;
    readonly WindowHost window;
    readonly TextWriter output;
    readonly bool keepOpenScene;

    RenderBench(WindowHost window, TextWriter output, bool keepOpenScene)
    {
        this.window = window;
        this.output = output;
        this.keepOpenScene = keepOpenScene;
    }

    /// <summary>The bench in a window, or null when there is no display; it measures the scene the program opened when asked to keep it.</summary>
    public static RenderBench Create(string screenshotPath, TextWriter output, bool keepOpenScene, bool fixedStep = false)
    {
        RenderBench bench = null;
        var window = WindowHost.Create(screenshotPath, uncapped: true, frameTimed: ms => bench.Record(ms), fixedStep: fixedStep);
        return window == null ? null : bench = new RenderBench(window, output, keepOpenScene);
    }

    void Record(double ms)
    {
        times.Add(ms);
        if (times.Count == WarmupFrames) steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Configure(AppOptions options) => window.Configure(options);

    public bool Open() => window.Open();

    public void Run(App app, IFrameDriver driver = null, int maxFrames = 0)
    {
        if (!keepOpenScene)
        {
            if (!app.Scenes.Exists(BenchScene.Name)) app.Scenes.Register(BenchScene.Name, BenchScene.Build);
            app.Scenes.OpenNow(BenchScene.Name);
        }
        int frames = maxFrames > 0 ? maxFrames : DefaultFrames;
        times.Clear();
        times.Capacity = Math.Max(times.Capacity, frames + WarmupFrames);
        window.Run(app, driver, frames + WarmupFrames);
        // Read before this method allocates its own result list, or that list counts as the frames' bytes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - steadyStartBytes;
        int skip = Math.Min(WarmupFrames, times.Count);
        var steady = times.GetRange(skip, times.Count - skip);
        if (steady.Count == 0) return;
        steady.Sort();
        var world = window.Renderer.World;
        output.WriteLine($"render-bench frames={steady.Count} median_ms={Percentile(steady, 0.5):F2} p95_ms={Percentile(steady, 0.95):F2} " +
                         $"max_ms={steady[^1]:F2} draw_calls={world.DrawCalls} visible={world.VisibleCount}/{world.RendererCount} shadows={world.ShadowCount} " +
                         $"startup_ms={window.StartupToFirstFrame.TotalMilliseconds:F0} alloc_bytes_per_frame={allocated / steady.Count}");
    }

    static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    public void Dispose() => window.Dispose();
}
