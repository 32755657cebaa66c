using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Tweening;

/// <summary>
/// The tween system of an app: installed on first use, it advances every running tween once per frame
/// (after the timed sequences) and keeps finished tweens in pools, so starting tweens in steady state allocates nothing.
/// The static methods work on the app of the target (or the current app).
/// </summary>
public sealed class Tweens : IFrameSystem
{
    readonly List<Tween> active = new();
    internal readonly App App;
    readonly Dictionary<Type, Stack<Tween>> pools = new();

    public int Order => 200;

    /// <summary>Tweens running at the top level (timeline members count with their timeline).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (!active[i].IsKilled && active[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>The app's tween system, installed on first use.</summary>
    public static Tweens Of(App app) => app.GetSystem<Tweens>() ?? app.AddSystem(new Tweens(app));

    Tweens(App app) => App = app;

    static Tweens For(object target) => Of(Tween.OwnerOf(target)?.App ?? App.Current);

    void IFrameSystem.Frame(GameTime time)
    {
        float dt = time.DeltaTime, realDt = time.UnscaledDeltaTime;
        // Tweens started by callbacks during this pass wait for the next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.Parent == null) t.TickGuarded(t.RealTime ? realDt : dt);
        }
        Compact();
    }

    void IFrameSystem.Shutdown()
    {
        for (int i = 0; i < active.Count; i++) active[i].KillSilently();
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            // Members of a timeline leave the list; so do tweens a timeline recycled during this pass.
            if (t.Parent != null || t.System == null) continue;
            if (t.IsKilled) { Recycle(t); continue; }
            active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
    }

    internal void Recycle(Tween t)
    {
        if (t is TweenTimeline timeline) timeline.RecycleMembers(this);
        var type = t.GetType();
        t.Reset();
        if (!pools.TryGetValue(type, out var pool)) pools[type] = pool = new Stack<Tween>();
        pool.Push(t);
    }

    internal T Rent<T>(object target, float duration) where T : Tween, new()
    {
        T t = pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        t.Init(this, target, duration);
        active.Add(t);
        return t;
    }

    // Generic tweens of any target's value through static accessors.

    public static PropertyTween<TTarget, float> To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class
        => Property(target, getter, setter, end, duration);
    public static PropertyTween<TTarget, int> To<TTarget>(TTarget target, Func<TTarget, int> getter, Action<TTarget, int> setter, int end, float duration) where TTarget : class
        => Property(target, getter, setter, end, duration);
    public static PropertyTween<TTarget, Vector2> To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class
        => Property(target, getter, setter, end, duration);
    public static PropertyTween<TTarget, Vector3> To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class
        => Property(target, getter, setter, end, duration);
    public static PropertyTween<TTarget, Color> To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class
        => Property(target, getter, setter, end, duration);
    public static PropertyTween<TTarget, Quaternion> To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion end, float duration) where TTarget : class
        => Property(target, getter, setter, end, duration);

    static PropertyTween<TTarget, TValue> Property<TTarget, TValue>(TTarget target, Func<TTarget, TValue> getter, Action<TTarget, TValue> setter, TValue end, float duration) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = For(target).Rent<PropertyTween<TTarget, TValue>>(target, duration);
        t.Setup(target, getter, setter, end);
        return t;
    }

    /// <summary>Fades the alpha of a target's colour, keeping red, green and blue.</summary>
    public static AlphaTween<TTarget> Fade<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, float endAlpha, float duration) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = For(target).Rent<AlphaTween<TTarget>>(target, duration);
        t.Setup(target, getter, setter, endAlpha);
        return t;
    }

    /// <summary>A tween of a value that belongs to no object: each step hands the value to <paramref name="onUpdate"/>.</summary>
    public static PropertyTween<Action<float>, float> Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var t = Of(App.Current).Rent<PropertyTween<Action<float>, float>>(onUpdate, duration);
        t.Setup(onUpdate, static _ => 0f, static (a, v) => a(v), to);
        t.SetStart(from);
        return t;
    }

    /// <summary>An empty timeline; tweens are placed in it with Append, Insert and Join.</summary>
    public static TweenTimeline Timeline() => Of(App.Current).Rent<TweenTimeline>(null, 0f);

    /// <summary>Kills the running tweens with this id; returns how many.</summary>
    public static int Kill(object id, bool complete = false) => Of(App.Current).KillWhere(id, byTarget: false, complete);

    /// <summary>Kills the running tweens of this target (transform, camera, material...); returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => For(target).KillWhere(target, byTarget: true, complete);

    /// <summary>Kills every running tween, by default without completing it.</summary>
    public static int KillAll(bool complete = false) => Of(App.Current).KillWhere(null, byTarget: false, complete, all: true);

    /// <summary>Pauses the playing tweens of a target and plays its paused ones (button press feedback); returns how many.</summary>
    public static int TogglePauseTweensOf(object target) => For(target).ForTarget(target, static t => t.TogglePause());

    /// <summary>Plays every tween of a target towards its start; returns how many.</summary>
    public static int PlayTweensOfBackwards(object target) => For(target).ForTarget(target, static t => t.PlayBackwards());

    int ForTarget(object target, Action<Tween> action)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.IsKilled || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            action(t);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween with this id or on this target runs.</summary>
    public static bool IsTweening(object idOrTarget)
    {
        var system = For(idOrTarget);
        for (int i = 0; i < system.active.Count; i++)
        {
            var t = system.active[i];
            if (!t.IsKilled && t.Parent == null && (Equals(t.Id, idOrTarget) || ReferenceEquals(t.Target, idOrTarget))) return true;
        }
        return false;
    }

    /// <summary>
    /// True while a finite, playing tween (or one inside a playing timeline) changes something of a scene object the
    /// test holds for; tweens that loop for ever are the scene's idle motion and never count.
    /// </summary>
    public static bool AnyPlaying(App app, Func<SceneObject, bool> test)
    {
        var system = app.GetSystem<Tweens>();
        if (system == null) return false;
        var active = system.active;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Parent == null && !t.IsKilled && t.IsPlaying && t.Loops >= 0 && Changes(t, test)) return true;
        }
        return false;
    }

    static bool Changes(Tween t, Func<SceneObject, bool> test)
    {
        if (t is TweenTimeline timeline)
        {
            for (int i = 0; i < timeline.ItemCount; i++)
                if (timeline.TweenAt(i) is { } member && Changes(member, test)) return true;
            return false;
        }
        return Tween.OwnerOf(t.Target) is { } owner && test(owner);
    }

    int KillWhere(object key, bool byTarget, bool complete, bool all = false)
    {
        if (key == null && !all) return 0;
        int n = 0;
        // Completing may start new tweens; those are not part of this kill.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsKilled || t.Parent != null) continue;
            bool match = all || (byTarget ? ReferenceEquals(t.Target, key) : Equals(t.Id, key));
            if (!match) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
