namespace TowerRun.Engine.Timing;

/// <summary>Something a timed sequence can wait on (a scene load, an HTTP request, another sequence).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>The waits a timed sequence can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);
    /// <summary>Resumes after this frame was drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    sealed class EndOfFrameMarker { }
}

public sealed class WaitSeconds
{
    public float Seconds { get; }
    public bool RealTime { get; }
    public WaitSeconds(float seconds, bool realTime) { Seconds = seconds; RealTime = realTime; }
}

public sealed class WaitUntil : IWaitable
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool IsDone => condition();
}
