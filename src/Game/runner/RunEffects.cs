using System.Numerics;
using tavik;
using tavik.mvc;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;

namespace TowerRun.Game.Runner;

/// <summary>
/// The short-lived objects of a run (bursts, pop-ups, speed lines) come from per-template pools of the app: a template
/// is copied only while all its copies are out, so taking cubes and coins allocates nothing once warm. Idle copies
/// are parked outside the scenes; copies still out when their scene closes go with it.
/// </summary>
public static class RunEffects
{
    sealed class Pools
    {
        public readonly Dictionary<Template, SceneObjectPool<PooledEffect>> ByTemplate = new();
        /// <summary>Where a fresh copy is made: under the parent it is asked for, as a template copy always was.</summary>
        public Transform Parent;
        /// <summary>Idle copies wait here, switched off and kept across scene changes.</summary>
        public Transform Park;
    }

    const int MaxIdlePerTemplate = 64;
    static readonly AppStatic<Pools> pools = new();

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> at a world point, shown; back in its pool after <paramref name="life"/> seconds (never when 0: call <see cref="PooledEffect.Release"/>).</summary>
    public static SceneObject Spawn(Template template, Vector3 at, Quaternion rotation, Transform parent, float life)
    {
        var p = pools.GetOrCreate(static () => new Pools());
        p.Parent = parent;
        var effect = PoolOf(p, template).Allocate();
        p.Parent = null;
        var o = effect.SceneObject;
        if (o.Transform.Parent != parent) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        effect.Life = life;
        o.SetActive(true);
        return o;
    }

    static SceneObjectPool<PooledEffect> PoolOf(Pools p, Template template) =>
        p.ByTemplate.TryGetValue(template, out var pool) ? pool : NewPool(p, template);

    // Apart from the lookup: a method with a lambda allocates its closure on entry, even on the path that needs none.
    static SceneObjectPool<PooledEffect> NewPool(Pools p, Template template)
    {
        SceneObjectPool<PooledEffect> made = null;
        made = new SceneObjectPool<PooledEffect>(() =>
        {
            var o = template.Instantiate(p.Parent);
            o.AddComponent(new PooledEffect { Pool = made });
            return o;
        }, MaxIdlePerTemplate);
        p.ByTemplate.Add(template, made);
        return made;
    }

    /// <summary>The switched-off holder of idle copies, made on first use and kept across scenes.</summary>
    internal static Transform Park(App app)
    {
        var p = pools.GetOrCreate(static () => new Pools());
        if (p.Park.IsAlive()) return p.Park;
        var park = new SceneObject("RunEffects");
        SceneObject.DontDestroyOnLoad(park);
        park.SetActive(false);
        return p.Park = park.Transform;
    }
}

/// <summary>Marks a pooled copy: counts down its life while shown, then hides and goes back to its pool.</summary>
public sealed class PooledEffect : ComponentEx, IFrameHook
{
    internal SceneObjectPool<PooledEffect> Pool;
    /// <summary>Seconds of game time left while shown; 0 keeps it until released.</summary>
    public float Life;

    public void OnFrame()
    {
        if (Life <= 0f) return;
        Life -= Time.DeltaTime;
        if (Life <= 0f) Release();
    }

    /// <summary>Hides the copy and gives it back (a copy already back is left alone).</summary>
    public void Release()
    {
        if (AllocateState != AllocateState.InUse || SceneObject.IsDestroyed) return;
        SceneObject.SetActive(false);
        // Parked outside the scene, so a scene change does not take the idle copies with it.
        Transform.SetParent(RunEffects.Park(App), false);
        Pool.Release(this);
        AllocateState = AllocateState.Recycled;
    }

    // Effects hear no notifications: no mediator is made again on reuse.
    public override void OnPoolableAllocated(bool isReuse) { }
    public override void OnPoolableReleased() => StopAllSequences();
}

/// <summary>
/// A pooled coin icon's flight to the gold counter: it flies half a second, hides, the counter dips and the coin counts
/// as it springs back; then the icon goes back to its pool. Callbacks are made once per icon.
/// </summary>
public sealed class CoinFlight : Component
{
    const float FlightSeconds = 0.5f, DipSeconds = 0.1f;

    Transform counter;
    Action landed, counted;

    public void Fly(Vector3 target, Transform goldCounter)
    {
        counter = goldCounter;
        landed ??= Landed;
        counted ??= Counted;
        Transform.TweenMove(target, FlightSeconds).OnComplete(landed);
    }

    void Landed()
    {
        SceneObject.SetActive(false);
        if (!counter.IsAlive()) { counter = null; Counted(); return; }
        counter.TweenScale(0.9f, DipSeconds).OnComplete(counted);
    }

    void Counted()
    {
        TowerBuilder.CountCoin(counter);
        // Hidden since it landed: back to its pool now.
        GetComponent<PooledEffect>()?.Release();
    }
}
