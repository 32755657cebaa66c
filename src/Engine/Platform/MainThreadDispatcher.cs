using System.Collections.Concurrent;

namespace TowerRun.Engine.Platform;

/// <summary>Work finished on background threads (HTTP, mail) is posted here and runs at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly Action<Exception, Action> report;

    /// <summary><paramref name="report"/> hears what a piece of work throws; the remaining work still runs.</summary>
    public MainThreadDispatcher(Action<Exception, Action> report) => this.report = report;

    public void Post(Action work) => queue.Enqueue(work);

    internal void RunPending()
    {
        while (queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { report(e, work); }
        }
    }
}
