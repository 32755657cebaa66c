using System.Diagnostics;
using Raylib_cs;
using TowerRun.Desktop.Input;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Hosting;

/// <summary>
/// Runs the app in a resizable portrait window: the loop steps the app once per drawn frame, maps window events
/// to the app's lifecycle (close → quit, minimise → pause, focus), keeps the game area at 9:16 and writes the
/// last drawn frame as a PNG when asked (at the frame limit, or when the window closes).
/// </summary>
public sealed class WindowHost : IHost
{
    public const string Title = "TowerRun";
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int NoDisplayExitCode = 2;

    /// <summary>Draw as fast as possible instead of at the app's target frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Called after every frame with its wall time in milliseconds (benchmarks).</summary>
    public Action<double> FrameTimed { get; init; }
    /// <summary>Process start to the end of the first drawn frame.</summary>
    public TimeSpan StartupToFirstFrame { get; private set; }
    public RaylibRenderer Renderer { get; private set; }

    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    static int NoDisplay()
    {
        Console.Error.WriteLine("No display found: run with --headless, or under a virtual display (for example `xvfb-run -a towerrun`).");
        return NoDisplayExitCode;
    }

    public int Run(App app, RunOptions options)
    {
        if (!DisplayAvailable()) return NoDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) return NoDisplay();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        Raylib.SetTargetFPS(Uncapped || app.Time.TargetFrameRate <= 0 ? 0 : app.Time.TargetFrameRate);
        try
        {
            Renderer = new RaylibRenderer();
            app.Renderer = Renderer;
            app.Pointer.Source = new RaylibInputSource(() => Renderer.Viewport);
            Loop(app, options);
            if (!app.IsQuit) app.Quit();
        }
        finally
        {
            Renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    void Loop(App app, RunOptions options)
    {
        var clock = new Stopwatch();
        bool focused = true, everFocused = false;
        long frame = 0;
        while (!app.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            bool minimised = Raylib.IsWindowMinimized();
            app.SetPaused(minimised);
            if (minimised)
            {
                // Nothing to draw: wait for the window to come back without spinning.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                continue;
            }

            // Without a window manager the window may never get focus; report changes only once it had it.
            bool nowFocused = Raylib.IsWindowFocused();
            everFocused |= nowFocused;
            if (everFocused && nowFocused != focused) app.SetFocus(focused = nowFocused);

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Renderer.Viewport = box;
            app.Device.SetScreenSize(box.Width, box.Height);

            float dt = frame == 0 ? 1f / 60f : Math.Max(Raylib.GetFrameTime(), 1e-4f);
            clock.Restart();
            app.Step(dt);
            FrameTimed?.Invoke(clock.Elapsed.TotalMilliseconds);
            if (frame == 0) StartupToFirstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
            frame++;

            if (options.Frames > 0 && frame >= options.Frames) break;
        }
        // Nothing was drawn since the last frame, so the screen still holds it.
        if (frame > 0 && !string.IsNullOrEmpty(options.Screenshot)) WriteScreenshot(app, options.Screenshot);
    }

    /// <summary>Writes what the window shows now (after the frame was drawn) as a PNG, atomically.</summary>
    static void WriteScreenshot(App app, string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full);
        Directory.CreateDirectory(dir);
        // raylib picks the format by extension, so the temporary file ends in .png too.
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp.png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temp)) { app.Log.Error($"Screenshot could not be written to {full}."); return; }
            File.Move(temp, full, overwrite: true);
            app.Log.Info($"Screenshot written to {full}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
