using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace tavik.sdk;

/// <summary>
/// Hands work finished in the background (HTTP answers, mail outcomes) to the app's main-thread dispatcher, and
/// counts what is still under way, so a host that steps frames itself (a test, a tool) can wait for the next
/// hand-over instead of spinning frames.
/// </summary>
public sealed class BackgroundResults
{
    static readonly AppStatic<BackgroundResults> slot = new();

    /// <summary>The running app's hand-over; take it on the main thread, before the background work starts.</summary>
    public static BackgroundResults Current => slot.GetOrCreate(() => new BackgroundResults(App.Current.Dispatcher));

    readonly MainThreadDispatcher dispatcher;
    readonly SemaphoreSlim handedOver = new(0);
    int underWay;

    BackgroundResults(MainThreadDispatcher dispatcher) => this.dispatcher = dispatcher;

    /// <summary>Background jobs started whose result has not run on the main thread yet.</summary>
    public int UnderWay => Volatile.Read(ref underWay);

    /// <summary>Call on the main thread when a background job starts.</summary>
    public void Started() => Interlocked.Increment(ref underWay);

    /// <summary>Call from the background job, once, with what the main thread must do with its result.</summary>
    public void Finish(Action onMainThread)
    {
        dispatcher.Post(() =>
        {
            Interlocked.Decrement(ref underWay);
            onMainThread();
        });
        handedOver.Release();
    }

    /// <summary>Blocks until some job has handed its result over (it runs at the next frame), or the time-out passes.</summary>
    public bool WaitForHandOver(TimeSpan timeout) => handedOver.Wait(timeout);
}
