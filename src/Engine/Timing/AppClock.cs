namespace TowerRun.Engine.Timing;

/// <summary>
/// Calendar time for the game, framework and SDK code. Everything reads "now" here, never the system clock directly,
/// so a run can start "as if closed three hours ago" (<see cref="Offset"/>) and tests can set the time exactly.
/// </summary>
public sealed class AppClock
{
    readonly Func<DateTime> utcSource;
    DateTime? fixedUtc;

    /// <summary>A clock on the system's time; tests may pass their own source.</summary>
    public AppClock(Func<DateTime> utcSource = null) => this.utcSource = utcSource ?? (() => DateTime.UtcNow);

    /// <summary>Added to the source's time: the flag <c>--clock-offset HOURS</c> sets it.</summary>
    public TimeSpan Offset { get; set; }

    public DateTime UtcNow => (fixedUtc ?? utcSource()) + Offset;
    public DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Stops the clock at a UTC moment (tests); <see cref="Advance"/> moves it on.</summary>
    public void Set(DateTime utc) => fixedUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>Moves a set clock on, or adds to the offset of a running one.</summary>
    public void Advance(TimeSpan by)
    {
        if (fixedUtc is { } t) fixedUtc = t + by;
        else Offset += by;
    }
}
