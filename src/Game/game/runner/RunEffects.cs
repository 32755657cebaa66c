using System.Numerics;
using tavik;
using tavik.mvc;
using TowerRun.Engine.Core;

namespace TowerRun.Game;

/// <summary>
/// The short-lived objects of a run (bursts, pop-ups, coin fly-ins) come from per-template pools of the open scene:
/// a template is copied only while all its copies are out, so taking cubes and coins allocates nothing once warm.
/// A scene change starts with fresh pools (the old copies went with their scene).
/// </summary>
public static class RunEffects
{
    sealed class Pools
    {
        public Engine.Scenes.Scene Scene;
        public readonly Dictionary<Template, SceneObjectPool<PooledEffect>> ByTemplate = new();
    }

    const int MaxIdlePerTemplate = 64;
    static readonly AppStatic<Pools> pools = new();

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> at a world point, shown; back in its pool after <paramref name="life"/> seconds (never when 0: call <see cref="PooledEffect.Release"/>).</summary>
    public static SceneObject Spawn(Template template, Vector3 at, Quaternion rotation, Transform parent, float life)
    {
        var effect = PoolOf(template).Allocate();
        var o = effect.SceneObject;
        if (o.Transform.Parent != parent) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        effect.Life = life;
        o.SetActive(true);
        return o;
    }

    /// <summary>Copies a template ahead of need, hidden, so the first pick-ups of a level are free too.</summary>
    public static void Prewarm(Template template, Transform parent, int count)
    {
        if (template == null) return;
        var pool = PoolOf(template);
        var made = new PooledEffect[count];
        for (int i = 0; i < count; i++)
        {
            made[i] = pool.Allocate();
            if (made[i].Transform.Parent != parent) made[i].Transform.SetParent(parent, false);
        }
        for (int i = 0; i < count; i++) made[i].Release();
    }

    static SceneObjectPool<PooledEffect> PoolOf(Template template)
    {
        var app = App.Current;
        var p = pools.GetOrCreate(static () => new Pools());
        if (p.Scene != app.Scenes.ActiveScene)
        {
            p.ByTemplate.Clear();
            p.Scene = app.Scenes.ActiveScene;
        }
        if (p.ByTemplate.TryGetValue(template, out var pool)) return pool;
        SceneObjectPool<PooledEffect> made = null;
        made = new SceneObjectPool<PooledEffect>(() =>
        {
            var o = template.Instantiate();
            o.AddComponent(new PooledEffect { Pool = made });
            return o;
        }, MaxIdlePerTemplate);
        p.ByTemplate.Add(template, made);
        return made;
    }
}

/// <summary>Marks a pooled copy: counts down its life while shown, then hides and goes back to its pool.</summary>
public sealed class PooledEffect : ComponentEx
{
    internal SceneObjectPool<PooledEffect> Pool;
    /// <summary>Seconds of game time left while shown; 0 keeps it until released.</summary>
    public float Life;

    protected override void OnFrame()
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
        Pool.Release(this);
        AllocateState = AllocateState.Recycled;
    }

    // Effects hear no notifications: no mediator is made again on reuse.
    public override void OnPoolableAllocated(bool isReuse) { }
    public override void OnPoolableReleased() => StopAllSequences();
}
