namespace tavik.Device;

/// <summary>The platform's vibrator service.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
    /// <summary>Durations in milliseconds, alternately pause and vibration, starting with a pause; <paramref name="repeat"/> is the index to loop from, -1 for once.</summary>
    void Vibrate(long[] pattern, int repeat);
    void Cancel();
}

/// <summary>
/// The desktop vibrator: requests are recorded (the latest <see cref="Capacity"/> of them) so that tests and the
/// demo can see them, and timed vibrations go on to the engine's motor, which a platform may back.
/// </summary>
public sealed class RecordingVibrator : IVibrator
{
    public enum Kind { Once, Pattern, Cancel }

    public readonly record struct Request(Kind Kind, long Milliseconds, long[] Pattern, int Repeat);

    public const int Capacity = 64;

    readonly Queue<Request> requests = new();

    public IReadOnlyCollection<Request> Requests => requests;
    /// <summary>Every request since start, including those no longer kept.</summary>
    public int TotalCount { get; private set; }

    readonly Action<long> motor;

    /// <summary>A recorder that hands timed vibrations on to <paramref name="motor"/> (none: it only records).</summary>
    public RecordingVibrator(Action<long> motor = null) => this.motor = motor;

    public void Vibrate(long milliseconds)
    {
        Record(new Request(Kind.Once, milliseconds, null, -1));
        motor?.Invoke(milliseconds);
    }
    public void Vibrate(long[] pattern, int repeat) => Record(new Request(Kind.Pattern, 0, (long[])pattern?.Clone(), repeat));
    public void Cancel() => Record(new Request(Kind.Cancel, 0, null, -1));

    void Record(Request request)
    {
        if (requests.Count == Capacity) requests.Dequeue();
        requests.Enqueue(request);
        TotalCount++;
    }
}
