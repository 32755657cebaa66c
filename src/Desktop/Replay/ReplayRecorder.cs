using TowerRun.Engine.Core;
using TowerRun.Engine.Input;

namespace TowerRun.Desktop.Replay;

/// <summary>
/// Passes the real input source through and keeps every frame's sample, frame time, screen size and the lifecycle
/// changes the host applied before it. The app's clock runs on the loop's frame times while recording (from the
/// moment the recording began), so the replay sees the same "now" at every frame.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    readonly IInputSource inner;
    readonly List<AppNotice> pending = new();
    App app;

    public ReplayFile File { get; } = new();

    public ReplayRecorder(IInputSource inner) => this.inner = inner;

    /// <summary>Before the app starts: the seed, the clock and the saved files the run begins with.</summary>
    public void Begin(AppOptions options, string dataDir, string scene, string settingsFile, bool internetReachable)
    {
        options.Seed ??= System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        File.Seed = options.Seed.Value;
        File.ClockOffset = options.ClockOffset;
        File.ClockStartUtc = new TowerRun.Engine.Timing.AppClock().UtcNow;
        File.Scene = scene;
        File.InternetReachable = internetReachable;
        File.SnapshotDataFolder(dataDir, settingsFile);
        options.Device.InternetReachable = internetReachable ? () => true : () => false;
    }

    /// <summary>Once the app exists, before anything of the game reads the clock.</summary>
    public void Attach(App app)
    {
        this.app = app;
        app.Clock.Set(File.ClockStartUtc);
        app.Noticed += pending.Add;
    }

    public PointerSample Sample() => inner.Sample();
    public Keys SampleKeys() => inner.SampleKeys();
    public PadSample SamplePad() => inner.SamplePad();

    public InputSample SampleAll()
    {
        var s = inner.SampleAll();
        float dt = app.Time.UnscaledDeltaTime;
        File.Frames.Add(new ReplayFrame(dt, app.Device.ScreenWidth, app.Device.ScreenHeight, s, pending.Count > 0 ? pending.ToArray() : null));
        pending.Clear();
        app.Clock.Advance(TimeSpan.FromSeconds(dt));
        return s;
    }

    /// <summary>Keeps the final state hash and writes the file (atomically).</summary>
    public void Write(string path, string finalHash)
    {
        File.FinalHash = finalHash;
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        TowerRun.Engine.Platform.AtomicFile.WriteAllBytes(path, File.ToBytes());
    }
}
