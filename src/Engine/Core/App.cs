using System.Diagnostics;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Scenes;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Core;

/// <summary>Settings an <see cref="App"/> is started with.</summary>
public sealed class AppOptions
{
    /// <summary>The app's own folder: preference file, persistent data folder and anything beside it.</summary>
    public string DataDirectory { get; set; }
    /// <summary>Packaged read-only content (levels, sounds, fonts, streaming assets).</summary>
    public string ContentDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
    public IInputSource Input { get; set; }
    public IRenderer Renderer { get; set; }
    public DeviceInfo Device { get; set; } = new();
    /// <summary>Seed of the app's random source; null picks a fresh one (logged, so the run can be repeated).</summary>
    public int? Seed { get; set; }
    /// <summary>Shifts the app's calendar clock, as if that much time had passed since the game was closed.</summary>
    public TimeSpan ClockOffset { get; set; }
    /// <summary>Hears every log line from the very start, the preference file's load included.</summary>
    public Action<LogMessage> LogListener { get; set; }
}

/// <summary>
/// The process: engine services plus the slots that back the game's process-wide statics.
/// Statics resolve through <see cref="Current"/>, so tests can run apps side by side and relaunch on one folder.
/// </summary>
public sealed class App : IDisposable
{
    static readonly AsyncLocal<App> current = new();
    static App fallback;

    /// <summary>
    /// The app of the calling flow, or else the process's own app (set only by the program, see <see cref="Start"/>).
    /// A test or a helper thread without an app of its own gets an exception rather than some other test's app.
    /// </summary>
    public static App Current => current.Value ?? fallback ?? throw new InvalidOperationException(
        "No app is current on this thread: start one (App.Start / TestApp.Start) or call app.MakeCurrent() on work that resumes elsewhere.");

    readonly object[] statics = new object[AppStaticIds.Capacity];
    readonly List<IFrameSystem> systems = new();
    Thread mainThread = Thread.CurrentThread;

    public AppOptions Options { get; }
    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public PreferenceStore Preferences { get; }
    /// <summary>Replaces the saved files of each frame, pause, focus change and the quit together, with one flush to the disk.</summary>
    public SaveCommit Saves { get; }
    public DeviceInfo Device { get; }
    public Folders Folders { get; }
    public DebugLog Log { get; } = new();
    public ResourceStore Resources { get; } = new();
    /// <summary>Procedural textures by name, for materials and sprites; the renderer uploads them on first use.</summary>
    public Textures Textures { get; } = new();
    public Scheduler Scheduler { get; }
    public PointerInput Pointer { get; }
    /// <summary>The keyboard and gamepad as the game's actions, read with the pointer each frame.</summary>
    public Controls Controls => Pointer.Controls;
    public MainThreadDispatcher Dispatcher { get; }
    /// <summary>Calendar time: the only "now" that game, framework and SDK code read.</summary>
    public AppClock Clock { get; } = new();
    /// <summary>The seed <see cref="Random"/> started from.</summary>
    public int Seed { get; }
    /// <summary>The app's one random source: level picking, effects and reward draws take their numbers here.</summary>
    public Random Random { get; }
    public IRenderer Renderer { get; set; }
    public bool IsQuit { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    /// <summary>Set by the app (or a test) to stop the host's loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    App(AppOptions options)
    {
        Options = options;
        if (options.LogListener != null) Log.MessageReceived += options.LogListener;
        Device = options.Device;
        Folders = new Folders(options.DataDirectory, options.ContentDirectory);
        Saves = new SaveCommit(Log);
        Preferences = new PreferenceStore(Path.Combine(Folders.DataDirectory, PreferenceStore.FileName), Log, Clock, Saves);
        Scheduler = new Scheduler(Time);
        Dispatcher = new MainThreadDispatcher((e, work) => ReportError(e, $"posted work {work.Method.Name}", null));
        Scenes = new SceneManager(this);
        Pointer = new PointerInput(options.Input ?? new ScriptedInputSource());
        Renderer = options.Renderer ?? NullRenderer.Instance;
        Clock.Offset = options.ClockOffset;
        Seed = options.Seed ?? System.Random.Shared.Next();
        Random = new Random(Seed);
    }

    /// <summary>
    /// Starts an app and makes it current for the calling flow. <paramref name="asProcessDefault"/> also makes it the
    /// app of every thread that has none (the program's one app); tests and tools leave it off.
    /// </summary>
    public static App Start(AppOptions options, bool asProcessDefault = false)
    {
        if (string.IsNullOrEmpty(options.DataDirectory)) throw new ArgumentException("A data directory is required.", nameof(options));
        var app = new App(options);
        current.Value = app;
        if (asProcessDefault) fallback = app;
        app.Log.Info($"random seed {app.Seed}");
        app.Preferences.Load();
        return app;
    }

    /// <summary>
    /// The one error policy of the loop: an exception from a callback (a component's lifecycle or contact notice, a
    /// delayed call, a timed sequence, a tween or UI callback) is logged once as an error naming the callback and what
    /// it belongs to, and the frame goes on.
    /// </summary>
    public void ReportError(Exception e, string callback, object source) =>
        Log.Exception(e, source == null ? callback : $"{callback} of {source}");

    /// <summary>Makes this app current for the calling flow (for work that resumes on another flow).</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>
    /// The one thread that may touch the scene, the renderer and audio: the thread that started the app until the
    /// program hands it to its loop's thread with <see cref="TakeMainThread"/>.
    /// </summary>
    public Thread MainThread => mainThread;

    /// <summary>Hands the app to the calling thread, once the thread that set it up is done with it (the program's loop).</summary>
    public void TakeMainThread() => mainThread = Thread.CurrentThread;

    /// <summary>Debug builds only: <paramref name="what"/> touched from another thread than the main thread is a fault, thrown at once.</summary>
    [Conditional("DEBUG")]
    public void CheckMainThread(string what)
    {
        if (Thread.CurrentThread != mainThread)
            throw new InvalidOperationException($"{what} touched on thread {Environment.CurrentManagedThreadId}; the app's main thread is {mainThread.ManagedThreadId}.");
    }

    internal object GetStatic(int id) => statics[id];
    internal void SetStatic(int id, object value) => statics[id] = value;

    /// <summary>Adds a subsystem (physics, tweens, UI, audio...) that the loop calls at its fixed points.</summary>
    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T GetSystem<T>() where T : class, IFrameSystem
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// One frame, in the order a reader can follow: input, starts, fixed steps (physics, then contact notices),
    /// every-frame calls, timed sequences, tweens, after-frame calls, draw, end-of-frame waits, destruction, scene switch.
    /// </summary>
    public void Step(float frameSeconds)
    {
        if (IsQuit) return;
        CheckMainThread("The frame");
        Time.BeginFrame(frameSeconds);
        // What the frame saves is on the disk before it is drawn; the end-of-frame work is a moment of its own.
        Saves.Begin();
        try
        {
            RunFrame();
        }
        finally
        {
            Saves.End();
        }

        Renderer.Render(this);

        Saves.Begin();
        try
        {
            Scheduler.RunEndOfFrame();
            Scenes.RunDestructionQueue();
            Scenes.RunSceneActivation();
        }
        finally
        {
            Saves.End();
        }
        Time.EndFrame();
    }

    void RunFrame()
    {
        Dispatcher.RunPending();
        Pointer.Poll(Time, Device.ScreenWidth, Device.ScreenHeight);
        Scenes.RunPendingStarts();

        int fixedSteps = Time.TakeFixedSteps();
        for (int s = 0; s < fixedSteps; s++)
        {
            Time.InFixedStep = true;
            Scenes.RunPhysicsStep();
            for (int i = 0; i < systems.Count; i++) systems[i].PhysicsStep(Time.FixedDeltaTime);
            Time.InFixedStep = false;
        }

        Scenes.RunFrame();
        Scheduler.RunFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].Frame(Time);
        Scenes.RunAfterFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterFrame(Time);
    }

    // Cached so that a host repeating an unchanged state each frame allocates nothing.
    static readonly Action<Component> PausedNotice = c => c.OnAppPaused(true), ResumedNotice = c => c.OnAppPaused(false),
        FocusGainedNotice = c => c.OnFocusChanged(true), FocusLostNotice = c => c.OnFocusChanged(false), QuitNotice = c => c.OnQuit();

    /// <summary>Raised as each pause or focus change is applied, before its notices (a replay records them).</summary>
    public event Action<AppNotice> Noticed;

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsQuit || IsPaused == paused) return;
        IsPaused = paused;
        Noticed?.Invoke(paused ? AppNotice.Paused : AppNotice.Resumed);
        Saves.Begin();
        Scenes.Broadcast(paused ? PausedNotice : ResumedNotice, nameof(Component.OnAppPaused));
        if (paused) Preferences.Save();
        // A paused app may be ended without a word: everything goes to the disk.
        Saves.End(final: paused);
    }

    public void SetFocus(bool focused)
    {
        if (IsQuit || HasFocus == focused) return;
        HasFocus = focused;
        Noticed?.Invoke(focused ? AppNotice.FocusGained : AppNotice.FocusLost);
        Saves.Begin();
        Scenes.Broadcast(focused ? FocusGainedNotice : FocusLostNotice, nameof(Component.OnFocusChanged));
        if (!focused) Preferences.Save();
        // The player turns to something else, perhaps the games service's screens: what they show is on the disk.
        Saves.End(final: !focused);
    }

    /// <summary>Asks the host to end the loop; <see cref="Quit"/> then runs the quit lifecycle.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit lifecycle: quit notices, destruction of every object, preferences written.</summary>
    public void Quit()
    {
        if (IsQuit) return;
        // Quit handlers reach process-wide statics, which resolve through the current app: make it this one.
        MakeCurrent();
        Saves.Begin();
        Scenes.Broadcast(QuitNotice, nameof(Component.OnQuit));
        Scenes.DestroyEverything();
        for (int i = systems.Count - 1; i >= 0; i--) systems[i].Shutdown();
        Preferences.Save();
        Saves.End(final: true);
        IsQuit = true;
        QuitRequested = true;
    }

    public void Dispose()
    {
        Quit();
        if (current.Value == this) current.Value = null;
        if (fallback == this) fallback = null;
    }
}

/// <summary>A change of the app's lifecycle state that the host applied.</summary>
public enum AppNotice : byte { Paused, Resumed, FocusLost, FocusGained }

/// <summary>A subsystem driven by the player loop. Lower <see cref="Order"/> runs first within a phase.</summary>
public interface IFrameSystem
{
    int Order { get; }
    void PhysicsStep(float dt) { }
    void Frame(GameTime time) { }
    void AfterFrame(GameTime time) { }
    void Shutdown() { }
}
