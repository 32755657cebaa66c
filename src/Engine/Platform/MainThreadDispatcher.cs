using System.Collections.Concurrent;

namespace TowerRun.Engine.Platform;

/// <summary>Work finished on background threads (HTTP, mail) is posted here and runs at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action work) => queue.Enqueue(work);

    internal void RunPending()
    {
        while (queue.TryDequeue(out var work)) work();
    }
}
