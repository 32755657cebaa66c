using System.Collections.Concurrent;

namespace tavik.Pools;

/// <summary>A bounded pool of plain objects; the idle stack may be pushed and popped from several threads.</summary>
public class ObjectPool<U> where U : class, IPoolable
{
    readonly ConcurrentStack<U> items = new();
    readonly Func<U> factory;

    public ObjectPool(Func<U> factory, int capacity)
    {
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        Capacity = capacity;
    }

    /// <summary>Most idle items kept; lowering it drops nothing, it only limits later releases.</summary>
    public int Capacity { get; set; }

    int Count => items.Count;

    public U Allocate()
    {
        if (!items.TryPop(out U item)) item = factory();
        item.AllocateState = AllocateState.InUse;
        item.OnPoolableAllocated();
        return item;
    }

    /// <summary>Takes an item back; it is kept when it is in use and there is room, else dropped. An idle item released again is ignored.</summary>
    public void Release(U target)
    {
        if (IsIdle(target)) return;
        target.OnPoolableReleased();
        if (target.AllocateState == AllocateState.InUse && Count < Capacity) items.Push(target);
    }

    public void Clear() => items.Clear();

    bool IsIdle(U target)
    {
        foreach (U idle in items)
            if (ReferenceEquals(idle, target)) return true;
        return false;
    }
}
