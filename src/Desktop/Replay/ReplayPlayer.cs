using TowerRun.Desktop.Drivers;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;

namespace TowerRun.Desktop.Replay;

/// <summary>
/// Plays a recording back: each frame gets the recorded frame time, screen size and lifecycle changes before it
/// steps, and the recorded input sample inside it; the clock moves on as it did in the recording.
/// </summary>
public sealed class ReplayPlayer : IInputSource, IFrameDriver
{
    readonly ReplayFile file;
    int next;
    App app;

    public ReplayPlayer(ReplayFile file) => this.file = file;

    public int FramesPlayed => next;
    public bool Done => next >= file.Frames.Count;
    public (int Width, int Height) Screen => Done ? default : (file.Frames[next].ScreenWidth, file.Frames[next].ScreenHeight);

    /// <summary>Before the app starts: the recorded seed, clock offset and reachability.</summary>
    public void Configure(AppOptions options)
    {
        options.Seed = file.Seed;
        options.ClockOffset = file.ClockOffset;
        bool reachable = file.InternetReachable;
        options.Device.InternetReachable = () => reachable;
        options.Input = this;
    }

    public void Attach(App app)
    {
        this.app = app;
        app.Clock.Set(file.ClockStartUtc);
    }

    public float? NextFrame(App app)
    {
        if (Done) return null;
        var f = file.Frames[next];
        app.Device.SetScreenSize(f.ScreenWidth, f.ScreenHeight);
        if (f.Notices != null)
            foreach (var n in f.Notices)
            {
                if (n is AppNotice.Paused or AppNotice.Resumed) app.SetPaused(n == AppNotice.Paused);
                else app.SetFocus(n == AppNotice.FocusGained);
            }
        return f.FrameTime;
    }

    public PointerSample Sample() => Current.Pointer;
    public Keys SampleKeys() => Current.Keys;
    public PadSample SamplePad() => Current.Pad;

    InputSample Current => next < file.Frames.Count ? file.Frames[next].Input : default;

    public InputSample SampleAll()
    {
        if (next >= file.Frames.Count) return default;
        var f = file.Frames[next++];
        app.Clock.Advance(TimeSpan.FromSeconds(app.Time.UnscaledDeltaTime));
        return f.Input;
    }
}
