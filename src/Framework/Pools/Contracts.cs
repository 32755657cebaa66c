namespace tavik.Pools;

public enum AllocateState
{
    InUse = 0,
    Recycled = 1,
}

/// <summary>An item of <see cref="ObjectPool{U}"/>: told when it is handed out and when it is taken back.</summary>
public interface IPoolable
{
    AllocateState AllocateState { get; set; }
    void OnPoolableAllocated();
    void OnPoolableReleased();
}

/// <summary>A component of <see cref="SceneObjectPool{U}"/>; <paramref name="isReuse"/> tells a reused object from a new one.</summary>
public interface IPoolableEx
{
    AllocateState AllocateState { get; set; }
    void OnPoolableAllocated(bool isReuse);
    void OnPoolableReleased();
}

/// <summary>A plain pooled object with do-nothing hooks.</summary>
public class Poolable : IPoolable
{
    public AllocateState AllocateState { get; set; }
    public virtual void OnPoolableAllocated() { }
    public virtual void OnPoolableReleased() { }
}
