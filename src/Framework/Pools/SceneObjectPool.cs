using tavik.mvc;
using TowerRun.Engine.Core;

namespace tavik.Pools;

/// <summary>
/// A bounded pool of scene objects carrying a <typeparamref name="U"/>. It never shows, hides or moves them;
/// objects that do not fit on release are destroyed at once. Main thread only.
/// </summary>
public class SceneObjectPool<U> where U : ComponentEx
{
    readonly Stack<SceneObject> items = new();
    readonly Func<SceneObject> factory;

    public SceneObjectPool(Func<SceneObject> factory, int capacity)
    {
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        Capacity = capacity;
    }

    /// <summary>Most idle objects kept; lowering it drops nothing, it only limits later releases.</summary>
    public int Capacity { get; set; }

    int Count => items.Count;

    public U Allocate()
    {
        bool reuse = items.TryPop(out SceneObject obj);
        if (!reuse) obj = factory();
        U item = obj.GetComponent<U>();
        item.AllocateState = AllocateState.InUse;
        item.OnPoolableAllocated(reuse);
        return item;
    }

    /// <summary>Takes an object back, or destroys it when it is not in use or there is no room. An idle object released again is ignored.</summary>
    public void Release(U target)
    {
        if (items.Contains(target.SceneObject)) return;
        target.OnPoolableReleased();
        if (target.AllocateState == AllocateState.InUse && Count < Capacity) items.Push(target.SceneObject);
        else SceneObject.DestroyImmediate(target.SceneObject);
    }

    /// <summary>Forgets the idle objects without destroying them.</summary>
    public void Clear() => items.Clear();
}
