using System.Numerics;
using TowerRun.Desktop.Drivers;
using TowerRun.Desktop.Hosting;
using TowerRun.Desktop.Rendering;
using TowerRun.Desktop.Replay;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game;
using TowerRun.Game.Content;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>
/// The real window host and renderer inside the test process, played by a scripted pointer and keys: no X input, no
/// race with the X server. The window and its loop live on a thread of their own (the GL context's); the test and
/// the loop take turns, so the test touches the app only while the loop waits between frames. Each frame is
/// 1/60 s of game time, drawn as fast as the machine can. One window per process: tests using it are in one collection.
/// </summary>
sealed class GameWindow : IDisposable
{
    public const int Width = 540, Height = 960;

    readonly WindowHost host;
    readonly Pacer pacer;
    readonly Thread thread;
    readonly SemaphoreSlim toLoop = new(0), toTest = new(0);
    Exception loopFailure, quitFailure;
    int framesLeft;
    bool closing, ended;
    int shots;
    readonly List<string> lines = new();

    public TestApp Test { get; }
    public App App => Test.App;
    public ScriptedInputSource Input => Test.Pointer;
    public RaylibRenderer Renderer => host.Renderer;
    public long Frame { get; private set; }

    GameWindow(TestApp test, WindowHost host)
    {
        Test = test;
        this.host = host;
        test.App.Log.MessageReceived += m => { lock (lines) lines.Add(m.Text); };
        pacer = new Pacer(this);
        thread = new Thread(Loop) { IsBackground = true, Name = "game window" };
    }

    /// <summary>Skips the test where no window can be opened.</summary>
    public static void SkipWithoutDisplay() => TowerrunProcess.SkipWithoutDisplay();

    /// <summary>
    /// The game (its content and the look scenes installed, as the program does; the scene opened) in a 540 × 960 window,
    /// stopped before its first frame; with <paramref name="loadingShot"/>, the loading frame the window shows meanwhile is written there.
    /// </summary>
    public static GameWindow OpenGame(string scene = "1", string dataDirectory = null, string loadingShot = null) => Open(dataDirectory, loadingShot, app =>
    {
        GameContent.Install(app, GameSettings.Load(Path.Combine(app.Folders.DataDirectory, GameSettings.FileName), app.Log));
        LookScenes.Register(app);
        app.Scenes.OpenNow(scene);
    });

    /// <summary>The render bench's scene (or one of the look scenes) in the window.</summary>
    public static GameWindow OpenBench(string scene = BenchScene.Name) => Open(null, null, app =>
    {
        app.Scenes.Register(BenchScene.Name, BenchScene.Build);
        LookScenes.Register(app);
        app.Scenes.OpenNow(scene);
    });

    static GameWindow Open(string dataDirectory, string loadingShot, Action<App> setUp)
    {
        SkipWithoutDisplay();
        var host = WindowHost.Create(fixedStep: true);
        Assert.NotNull(host);
        var test = TestApp.Start(dataDirectory, o =>
        {
            // The window's font and screen, the test's input.
            var scripted = o.Input;
            host.Configure(o);
            o.Input = scripted;
        }).AllowError(GameAnalytics.LogPrefix);
        var window = new GameWindow(test, host);
        setUp(test.App);
        if (loadingShot != null) host.RequestScreenshot(loadingShot);
        window.thread.Start();
        window.WaitForLoop();
        return window;
    }

    void Loop()
    {
        try
        {
            if (!host.Open()) throw new InvalidOperationException("the window did not open");
            App.MakeCurrent();
            host.Run(App, pacer);
        }
        catch (Exception e)
        {
            loopFailure = e;
        }
        finally
        {
            ended = true;
            // As the program ends: the focus goes (the game's save point), the quit lifecycle runs while the window is
            // still there, then the window goes.
            try
            {
                App.SetFocus(false);
                Test.Dispose();
            }
            catch (Exception e) { quitFailure = e; }
            host.Dispose();
            toTest.Release();
        }
    }

    /// <summary>
    /// Feeds the host's loop one fixed frame at a time, handing over to the test when its frames are done: the app's
    /// main thread is whichever of the two has the turn.
    /// </summary>
    sealed class Pacer(GameWindow window) : IFrameDriver
    {
        public (int Width, int Height) Screen => (Width, Height);

        public float? NextFrame(App app)
        {
            if (window.framesLeft == 0)
            {
                window.toTest.Release();
                window.toLoop.Wait();
                app.TakeMainThread();
            }
            if (window.closing) return null;
            window.framesLeft--;
            window.Frame++;
            return WindowHost.FixedFrameTime;
        }
    }

    void WaitForLoop()
    {
        if (!toTest.Wait(TowerrunProcess.HangGuard)) Assert.Fail($"the window's loop did not come back within {TowerrunProcess.HangGuard.TotalSeconds} s (frame {Frame})");
        if (loopFailure != null) throw new InvalidOperationException("the window's loop failed", loopFailure);
        if (ended && !closing) Assert.Fail($"the window's loop ended by itself at frame {Frame}");
        App.MakeCurrent();
        App.TakeMainThread();
    }

    /// <summary>Draws this many frames.</summary>
    public void Step(int frames = 1)
    {
        if (frames <= 0) return;
        framesLeft = frames;
        toLoop.Release();
        WaitForLoop();
        if (Test.Errors.Count > 0) CheckErrors();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / WindowHost.FixedFrameTime - 1e-4f));

    /// <summary>Draws frames until the condition holds; fails naming the frame it reached (a hang guard, in frames).</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) Assert.Fail($"never {what} in {maxFrames} frames (frame {Frame})");
    }

    /// <summary>Draws frames until the game says this screen ("SCENE/SCREEN"; any when null) takes input.</summary>
    public void StepUntilReady(string screen = null) =>
        StepUntil(() => InputReadiness.Of(App).ReadyScreen is { } ready && (screen == null || ready == screen),
            $"ready for input on {screen ?? "a screen"}");

    /// <summary>Whether the game has logged a line containing the text.</summary>
    public bool Logged(string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Draws frames until the game logs a line containing the text.</summary>
    public void StepUntilLogged(string text) => StepUntil(() => Logged(text), $"logged '{text}'");

    // Errors the test app was not told about fail the test at the frame they came.
    void CheckErrors()
    {
        foreach (var e in Test.Errors)
            if (!e.Text.StartsWith(GameAnalytics.LogPrefix, StringComparison.Ordinal))
                Assert.Fail($"error line by frame {Frame}: {e.Text}");
    }

    /// <summary>The pointer held down at a window pixel (top-left origin, as screenshots have it) for two frames, then released.</summary>
    public void Click((int X, int Y) at)
    {
        Input.Press(GamePoint(at));
        Step(2);
        Input.Release();
        Step(2);
    }

    /// <summary>A window pixel (top-left origin) as the game's pointer position (bottom-left origin).</summary>
    public static Vector2 GamePoint((int X, int Y) at) => new(at.X, Height - 1 - at.Y);

    /// <summary>A key held for two frames, then let go.</summary>
    public void Tap(Keys key)
    {
        Input.KeyDown(key);
        Step(2);
        Input.KeyUp(key);
        Step(2);
    }

    /// <summary>The next drawn frame, as the window shows it, through the host's own screenshot path.</summary>
    public Screenshot Shoot()
    {
        string path = Path.Combine(Test.DataDirectory, $"shot-{shots++}.png");
        host.RequestScreenshot(path);
        Step();
        return new Screenshot(path);
    }

    /// <summary>Shoots until the picture shows what is expected; fails with the last description.</summary>
    public void ShootUntil(string what, Func<Screenshot, bool> shows, Func<Screenshot, string> describe, int maxShots = 120)
    {
        string last = "";
        for (int i = 0; i < maxShots; i++)
        {
            using var s = Shoot();
            if (shows(s)) return;
            last = describe(s);
            Step(5);
        }
        Assert.Fail($"the window never showed {what}: {last}");
    }

    /// <summary>Closes the window as the program does at its end: the loop stops, then the quit lifecycle runs.</summary>
    public void Dispose()
    {
        if (!ended)
        {
            closing = true;
            toLoop.Release();
            if (!toTest.Wait(TowerrunProcess.HangGuard)) Assert.Fail($"the window did not close within {TowerrunProcess.HangGuard.TotalSeconds} s");
        }
        if (loopFailure != null) throw new InvalidOperationException("the window's loop failed", loopFailure);
        if (quitFailure != null) throw quitFailure;
    }
}

[CollectionDefinition(nameof(GameWindow))]
public sealed class GameWindowCollection;
