using System.Diagnostics;
using Raylib_cs;
using TowerRun.Desktop.Audio;
using TowerRun.Desktop.Input;
using TowerRun.Desktop.Platform;
using TowerRun.Desktop.Rendering;
using TowerRun.Desktop.Drivers;
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Scenes;

namespace TowerRun.Desktop.Hosting;

/// <summary>
/// Runs the app in a resizable portrait window: the loop steps the app once per drawn frame, maps window events
/// to the app's lifecycle (close ends the run so the program quits, minimise pauses, focus), keeps the game area
/// at 9:16 and writes the last drawn frame as a PNG when asked (at the frame limit, or when the window closes).
/// </summary>
public sealed class WindowHost : IHost
{
    public const string Title = "TowerRun";
    public const int DefaultWidth = 540, DefaultHeight = 960;
    const int MinWidth = 90, MinHeight = 160;
    public const string FirstFrameLog = "Window: first frame drawn";
    public const string LoadingFrameLog = "Window: loading frame drawn";
    public const string NoDisplayMessage = "no display found; run with --headless, or under a virtual display (for example `xvfb-run -a towerrun`)";

    readonly RaylibInputSource input;
    RaylibRenderer renderer;
    Letterbox viewport = Letterbox.Fit(DefaultWidth, DefaultHeight);
    Task<UiFont.Rasterised> font;
    int frameRateCap = -2;
    RaylibAudioBackend audio;

    /// <summary>PNG file for the last drawn frame, or null.</summary>
    public string ScreenshotPath { get; init; }
    /// <summary>Draw as fast as possible instead of at the app's target frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }
    /// <summary>
    /// Advance the game exactly <see cref="FixedFrameTime"/> per drawn frame, however long the frame took: frame N then
    /// shows the same scene on any machine (screenshots, window tests).
    /// </summary>
    public bool FixedStep { get; init; }
    public const float FixedFrameTime = 1f / 60f;
    /// <summary>Called after every frame with its wall time in milliseconds (benchmarks).</summary>
    public Action<double> FrameTimed { get; init; }
    /// <summary>Process start to the end of the first frame of the game (the loading frame comes before it).</summary>
    public TimeSpan StartupToFirstFrame { get; private set; }
    public RaylibRenderer Renderer => renderer;
    /// <summary>The window's size for this run only (--window WxH): the remembered placement is neither used nor replaced.</summary>
    public (int Width, int Height)? Size { get; init; }
    // Paces and feeds the loop instead of the window during a run: frame times, screen size and lifecycle come from it.
    IFrameDriver driver;
    WindowMemory.Placement windowed;
    string pendingShot;
    StrayScreenshots strayShots;

    /// <summary>Folder under the data folder where F12 puts its screenshots.</summary>
    public const string KeyShotsFolder = "screenshots";

    /// <summary>Writes the frame drawn next as a PNG at this path (the loop's own frame, so what it shows is exact).</summary>
    public void RequestScreenshot(string path) => pendingShot = path;

    WindowHost() => input = new RaylibInputSource(() => viewport);

    /// <summary>The host for a window, or null when there is no display to open one on.</summary>
    public static WindowHost Create(string screenshotPath = null, bool uncapped = false, Action<double> frameTimed = null, bool fixedStep = false, (int, int)? size = null) =>
        DisplayProbe.Available() ? new WindowHost { ScreenshotPath = screenshotPath, Uncapped = uncapped, FrameTimed = frameTimed, FixedStep = fixedStep, Size = size } : null;

    /// <summary>
    /// The app starts with the game area of the window as asked (each frame then reads the window's real size);
    /// the UI font starts rasterising in the background.
    /// </summary>
    public void Configure(AppOptions options)
    {
        options.Input = input;
        font = UiFont.RasteriseAsync(options.ContentDirectory);
        options.Device.SetScreenSize(viewport.Width, viewport.Height);
    }

    /// <summary>Opens the window and the renderer's GPU resources (the slow part of start-up under software GL).</summary>
    public bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = Size ?? (DefaultWidth, DefaultHeight);
        // raylib's own F12 copies go to the working folder of this moment.
        strayShots = new StrayScreenshots(Directory.GetCurrentDirectory());
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        renderer = new RaylibRenderer();
        if (font != null) renderer.Ui.PrepareFont(font);
        return true;
    }

    void UpdateViewport(DeviceInfo device)
    {
        viewport = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.Viewport = viewport;
        // A driver keeps the screen size its frames were made at: the game's layout depends on it.
        if (driver == null) device.SetScreenSize(viewport.Width, viewport.Height);
    }

    static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static List<WindowMemory.Monitor> Monitors()
    {
        var list = new List<WindowMemory.Monitor>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new WindowMemory.Monitor((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Brings back the placement kept at the last quit, fitted onto today's monitors.</summary>
    void RestorePlacement(App app)
    {
        if (Size == null && driver == null && WindowMemory.Load(app.Preferences) is { } kept)
        {
            var p = WindowMemory.Fit(kept, Monitors(), MinWidth, MinHeight);
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
            // Full screen from the start: the windowed placement to keep is this one, not what full screen reports.
            windowed = p with { FullScreen = false };
            if (p.FullScreen && !FullScreen) Raylib.ToggleBorderlessWindowed();
            app.Device.FullScreen = FullScreen;
            app.Log.Info($"Window: restored {p.Width}x{p.Height} at {p.X},{p.Y}{(p.FullScreen ? ", full screen" : "")}");
        }
        // A driver (a replay, the store pictures) shows the game at the size its frames were made at (its layout is that size's).
        if (driver != null && driver.Screen is ( > 0, > 0) and var (w, h)) Raylib.SetWindowSize(w, h);
        TrackPlacement(app);
    }

    // Full screen reports the monitor's size: the windowed placement is the one from before it.
    void TrackPlacement(App app)
    {
        if (FullScreen) return;
        var at = Raylib.GetWindowPosition();
        var now = new WindowMemory.Placement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        if (now.Width != windowed.Width || now.Height != windowed.Height) app.Log.Info($"{SizeLog} {now.Width}x{now.Height}");
        windowed = now;
    }

    public const string SizeLog = "Window: size";

    bool vsync;

    // The desktop's vibration is the first connected pad's rumble; without a pad it is felt nowhere.
    static void RumblePad(long milliseconds)
    {
        for (int pad = 0; pad < RaylibInputSource.PadSlots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            Raylib.SetGamepadVibration(pad, 0.5f, 0.5f, milliseconds / 1000f);
            return;
        }
    }

    // F11 flips the full-screen state the game sees; the options screen sets it; the window follows either.
    void ApplyDisplay(DeviceInfo device)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) device.FullScreen = !device.FullScreen;
        if (device.FullScreen != FullScreen) Raylib.ToggleBorderlessWindowed();
        if (device.VSync == vsync) return;
        vsync = device.VSync;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    void KeepPlacement(App app)
    {
        if (Size != null || driver != null) return;
        // The close may arrive with a last resize, after the loop's last look.
        TrackPlacement(app);
        // A run that was full screen throughout, with no placement kept before, knows no windowed size to keep.
        if (windowed.Width <= 0 || windowed.Height <= 0) return;
        WindowMemory.Save(app.Preferences, windowed with { FullScreen = FullScreen });
    }

    public void Run(App app, IFrameDriver driver = null, int maxFrames = 0)
    {
        if (renderer == null) throw new InvalidOperationException("The window is not open.");
        this.driver = driver;
        app.Renderer = renderer;
        RestorePlacement(app);
        ShowLoading(app);
        audio ??= RaylibAudioBackend.Open(app.Log);
        if (audio != null) AudioSystem.Of(app).Backend = audio;
        Vibrator.Of(app).Device = RumblePad;
        var clock = new Stopwatch();
        var lifecycle = new WindowLifecycle();
        long frame = 0;
        while (!app.QuitRequested && !Raylib.WindowShouldClose())
        {
            ApplyDisplay(app.Device);
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                pendingShot ??= KeyShotPath(app, frame);
                strayShots.RemoveLatest(DateTime.UtcNow);
            }
            TrackPlacement(app);

            if (driver == null && !lifecycle.Update(app, Raylib.IsWindowMinimized(), Raylib.IsWindowFocused()))
            {
                // Minimised: nothing to draw; wait for the window to come back without spinning.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                continue;
            }

            UpdateViewport(app.Device);
            // A driver's frames carry their own times: it plays as fast as the window draws.
            int cap = Uncapped || driver != null || app.Time.TargetFrameRate <= 0 ? 0 : app.Time.TargetFrameRate;
            if (cap != frameRateCap) Raylib.SetTargetFPS(frameRateCap = cap);

            float dt = frame == 0 || FixedStep ? FixedFrameTime : Math.Max(Raylib.GetFrameTime(), 1e-4f);
            if (driver != null)
            {
                if (driver.NextFrame(app) is not { } driven) break;
                dt = driven;
            }
            clock.Restart();
            app.Step(dt);
            FrameTimed?.Invoke(clock.Elapsed.TotalMilliseconds);
            if (frame == 0)
            {
                StartupToFirstFrame = SinceStart();
                app.Log.Info($"{FirstFrameLog} {StartupToFirstFrame.TotalMilliseconds:F0} ms after start.");
            }
            // The frame is shown and timed: a font made for it can hand its scratch memory back.
            renderer.Ui.AfterPresent();
            TrimOnceSettled(app);
            TakePendingShot(app);
            frame++;
            if (maxFrames > 0 && frame >= maxFrames) break;
        }
        KeepPlacement(app);
        // Nothing was drawn since the last frame, so the screen still holds it.
        if (frame > 0 && !string.IsNullOrEmpty(ScreenshotPath)) WriteScreenshot(app, ScreenshotPath);
    }

    // A scene's first frames build its GPU state (the software GL compiles a program for each new draw state, on the
    // C heap); once they are over, the C heap's freed pages go back (about 2 MB for a level, in a millisecond).
    const int SettledFrames = 30;
    Scene settling;
    int settlingFrames;

    void TrimOnceSettled(App app)
    {
        var scene = app.Scenes.ActiveScene;
        if (scene != settling)
        {
            settling = scene;
            settlingFrames = 0;
        }
        if (++settlingFrames == SettledFrames) NativeHeap.Trim();
    }

    // The game opens behind its loading overlay, opaque black, and fades it out from its first frame on. Under software
    // GL that frame comes tens of milliseconds after the window (its labels, the font's texture, the shaders' first
    // use), so the window shows the overlay's black at once: before the game's first step (no input is taken yet) and
    // before the audio device opens, which can take as long as the window did.
    void ShowLoading(App app)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        app.Log.Info($"{LoadingFrameLog} {SinceStart().TotalMilliseconds:F0} ms after start.");
        TakePendingShot(app);
    }

    void TakePendingShot(App app)
    {
        if (pendingShot == null) return;
        WriteScreenshot(app, pendingShot);
        pendingShot = null;
    }

    static TimeSpan SinceStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;

    // Named by the app's clock and the frame, so shots of one run sort in order and a later run adds its own.
    static string KeyShotPath(App app, long frame) => Path.Combine(app.Folders.DataDirectory, KeyShotsFolder,
        $"towerrun-{app.Clock.UtcNow:yyyyMMdd-HHmmss}-{frame:D6}.png");

    /// <summary>Writes what the window shows now (after the frame was drawn) as a PNG, atomically; a failure is one line.</summary>
    static unsafe void WriteScreenshot(App app, string path)
    {
        string full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full));
            // Encoded in memory, then written like every other file: a fresh temporary name, flushed, renamed.
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) { app.Log.Error($"Screenshot could not be written to {full}."); return; }
            AtomicFile.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
            app.Log.Info($"Screenshot written to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Error($"Screenshot could not be written to {full}: {e.Message}");
        }
        finally
        {
            if (png != null) Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        audio?.Dispose();
        if (renderer == null) return;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
