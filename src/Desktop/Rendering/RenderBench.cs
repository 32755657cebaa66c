using System.Globalization;
using TowerRun.Desktop.Drivers;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Game;
using TowerRun.Game.Autoplay;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// `--bench-render`: opens the bench scene in the window (or keeps the scene named by --scene), draws it uncapped for the given number of frames
/// (600 by default) after a warm-up, and prints the median and 95th-percentile frame times, the draw calls and
/// the start-up time and the managed bytes allocated per steady frame. With `--bench-level N` the bot plays level N
/// instead, one fixed 1/60 s step per drawn frame, and only the frames of the running level are timed (after the
/// same warm-up): what a frame of that level costs in the window.
/// </summary>
public sealed class RenderBench : IHost
{
    public const int DefaultFrames = 600, WarmupFrames = 60;

    readonly List<double> times = new();
    long steadyStartBytes;
    // The process's CPU time (every thread: the software rasteriser's too) at the first and the last timed steady frame.
    TimeSpan steadyStartCpu, lastCpu;
    readonly WindowHost window;
    readonly TextWriter output;
    readonly bool keepOpenScene;
    readonly int level;
    readonly ScriptedInputSource bot = new();

    RenderBench(WindowHost window, TextWriter output, bool keepOpenScene, int level)
    {
        this.window = window;
        this.output = output;
        this.keepOpenScene = keepOpenScene;
        this.level = level;
    }

    /// <summary>The bench in a window, or null when there is no display; it measures the scene the program opened when asked to keep it.</summary>
    public static RenderBench Create(string screenshotPath, TextWriter output, bool keepOpenScene, bool fixedStep = false, int level = 0)
    {
        RenderBench bench = null;
        var window = WindowHost.Create(screenshotPath, uncapped: true, frameTimed: ms => bench.Record(ms), fixedStep: fixedStep || level > 0);
        return window == null ? null : bench = new RenderBench(window, output, keepOpenScene, level);
    }

    void Record(double ms)
    {
        if (level > 0 && PlayerController.instance?.state != GameState.Playing) return;
        times.Add(ms);
        lastCpu = Environment.CpuUsage.TotalTime;
        if (times.Count == WarmupFrames)
        {
            steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
            steadyStartCpu = lastCpu;
        }
    }

    public void Configure(AppOptions options)
    {
        window.Configure(options);
        if (level > 0) options.Input = bot;
    }

    public bool Open() => window.Open();

    public void Run(App app, IFrameDriver driver = null, int maxFrames = 0)
    {
        if (level > 0) driver = PlayLevel(app);
        else if (!keepOpenScene)
        {
            if (!app.Scenes.Exists(BenchScene.Name)) app.Scenes.Register(BenchScene.Name, BenchScene.Build);
            app.Scenes.OpenNow(BenchScene.Name);
        }
        // A level plays to its end; the bench scene for the frames asked.
        int frames = level > 0 ? AutoplayRunner.MaxFramesPerLevel : maxFrames > 0 ? maxFrames : DefaultFrames;
        times.Clear();
        times.Capacity = Math.Max(times.Capacity, frames + WarmupFrames);
        window.Run(app, driver, level > 0 ? 0 : frames + WarmupFrames);
        // Read before this method allocates its own result list, or that list counts as the frames' bytes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - steadyStartBytes;
        int skip = Math.Min(WarmupFrames, times.Count);
        var cpu = lastCpu - steadyStartCpu;
        var steady = times.GetRange(skip, times.Count - skip);
        if (steady.Count == 0) return;
        steady.Sort();
        var world = window.Renderer.World;
        output.WriteLine($"render-bench {(level > 0 ? $"level={level} " : "")}frames={steady.Count} median_ms={Percentile(steady, 0.5):F2} p95_ms={Percentile(steady, 0.95):F2} " +
                         $"max_ms={steady[^1]:F2} cpu_ms={cpu.TotalMilliseconds / steady.Count:F2} draw_calls={world.DrawCalls} visible={world.VisibleCount}/{world.RendererCount} merged={world.MergedDrawn}/{world.MergedCount} shadows={world.ShadowCount} " +
                         $"startup_ms={window.StartupToFirstFrame.TotalMilliseconds:F0} alloc_bytes_per_frame={allocated / steady.Count}");
    }

    // The saved progress made level N's, its scene opened, and the bot's run through it (its result screens end the bench).
    IFrameDriver PlayLevel(App app)
    {
        app.Preferences.SetInt(PrefKeys.LevelIndex, level);
        app.Preferences.SetInt(PrefKeys.TotalIndex, level);
        GameDataManager.instance.SaveGameData();
        app.Scenes.OpenNow(level.ToString(CultureInfo.InvariantCulture));
        return new ScriptDriver(AutoplayRunner.Levels(app, bot, 1, TextWriter.Null, r => output.WriteLine(r.ToString())));
    }

    static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    public void Dispose() => window.Dispose();
}
