using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Tweening;

/// <summary>
/// A timed change driven by the <see cref="Tweens"/> system: a duration after an optional delay, eased, looped,
/// forward or backwards, on game or real time. Tweens are pooled: once a tween is killed (by default when it
/// completes) the object is reused, so do not keep a reference past its end unless auto-kill is off.
/// A tween whose target object is destroyed is killed silently.
/// </summary>
public abstract class Tween
{
    const double Epsilon = 1e-6;

    SceneObject ownerObject;
    Component ownerComponent;
    double position;
    double delayLeft;
    bool started;

    internal Tweens System;
    internal TweenTimeline Parent;
    internal Action onComplete;
    internal Action onUpdate;
    internal Ease ease;
    internal AnimationCurve curve;
    internal float overshoot;

    public object Id { get; internal set; }
    /// <summary>What the tween changes (a transform, component, material...); kill-by-target matches it.</summary>
    public object Target { get; private set; }
    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; }
    public LoopType LoopType { get; internal set; }
    /// <summary>Killed (and pooled) when it completes; true by default.</summary>
    public bool AutoKill { get; internal set; }
    /// <summary>Runs on unscaled time (ignores the time scale).</summary>
    public bool RealTime { get; internal set; }
    /// <summary>Advancing: not paused, not finished, not rewound to its start.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsBackwards { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Seconds played within all loops (without the delay).</summary>
    public float Elapsed => (float)position;
    /// <summary>Duration of all loops; infinity when looping for ever.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    protected virtual Ease DefaultEase => Ease.OutQuad;

    internal void Init(Tweens system, object target, float duration)
    {
        System = system;
        Target = target;
        ownerObject = OwnerOf(target);
        ownerComponent = target as Component;
        Duration = Math.Max(0f, duration);
        Loops = 1;
        LoopType = LoopType.Restart;
        AutoKill = true;
        ease = DefaultEase;
        overshoot = Easing.DefaultOvershoot;
        IsPlaying = true;
    }

    /// <summary>Clears every setting before the tween goes back to the pool.</summary>
    internal virtual void Reset()
    {
        ownerObject = null; ownerComponent = null; Target = null; Id = null;
        System = null; Parent = null; onComplete = null; onUpdate = null; curve = null;
        position = 0; delayLeft = 0; started = false; Delay = 0; RealTime = false;
        IsPlaying = false; IsBackwards = false; IsComplete = false; IsKilled = false;
    }

    /// <summary>The scene object a target belongs to, or null for a target outside any scene.</summary>
    internal static SceneObject OwnerOf(object target) => target switch
    {
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        SceneObject o => o,
        _ => null,
    };

    internal bool TargetGone =>
        ownerComponent != null ? ownerComponent.IsDestroyed || ownerComponent.SceneObject.IsDestroyed
        : ownerObject != null && ownerObject.IsDestroyed;

    internal void SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        if (!started) delayLeft = Delay;
    }

    /// <summary>Called once when the tween first runs (after its delay): capture start values.</summary>
    protected virtual void OnStart() { }

    /// <summary>Shows the tween at a point of one loop.</summary>
    /// <param name="eased">The eased share of the loop: 0 start, 1 end, beyond with overshoot.</param>
    /// <param name="jump">A jump (a loop restart or a rewind) rather than play: timelines fire no callbacks.</param>
    protected abstract void Apply(float eased, bool jump);

    void EnsureStarted()
    {
        if (started) return;
        started = true;
        OnStart();
    }

    float EaseOf(float share) => curve != null ? Easing.Evaluate(curve, share) : Easing.Evaluate(ease, share, overshoot);

    int LoopAt(double pos)
    {
        if (Duration <= 0f) return 0;
        int loop = (int)(pos / Duration);
        if (Loops >= 0 && loop >= Loops) loop = Loops - 1;
        return loop;
    }

    void Render(double pos, bool jump)
    {
        if (Duration <= 0f) { RenderShare(Math.Max(Loops, 1) - 1, 1f, jump); return; }
        int loop = LoopAt(pos);
        RenderShare(loop, (float)Math.Min(1.0, (pos - (double)loop * Duration) / Duration), jump);
    }

    void RenderShare(int loop, float share, bool jump)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) share = 1f - share;
        Apply(EaseOf(share), jump);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (!IsPlaying || IsComplete || IsKilled) return;
        if (TargetGone) { KillSilently(); return; }
        double step = dt;
        if (delayLeft > 0)
        {
            delayLeft -= step;
            if (delayLeft > Epsilon) return;
            step = Math.Max(0, -delayLeft - Epsilon);
            delayLeft = 0;
        }
        EnsureStarted();
        MoveTo(position + (IsBackwards ? -step : step));
    }

    void MoveTo(double to)
    {
        double full = FullDuration;
        bool reachedEnd = false, reachedStart = false;
        if (!IsBackwards && to >= full - Epsilon) { to = full; reachedEnd = true; }
        if (IsBackwards && to <= Epsilon) { to = 0; reachedStart = true; }
        int fromLoop = LoopAt(position), toLoop = LoopAt(to);
        if (Duration > 0f && fromLoop != toLoop)
        {
            // Finish the loop that was left, then (restart loops) jump to the start of the next one.
            RenderShare(fromLoop, IsBackwards ? 0f : 1f, false);
            if (LoopType == LoopType.Restart) RenderShare(toLoop, IsBackwards ? 1f : 0f, true);
        }
        position = to;
        Render(position, false);
        // Endless loops stay near zero so the clock keeps its precision; an even wrap keeps the yoyo direction.
        if (Loops < 0 && Duration > 0f && position >= 2.0 * Duration) position %= 2.0 * Duration;
        Raise(onUpdate, "OnUpdate");

        if (reachedEnd) Finish();
        else if (reachedStart) IsPlaying = false;
    }

    void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        Raise(onComplete, "OnComplete");
        if (AutoKill && Parent == null) KillSilently();
    }

    // A throwing callback is reported and the tween goes on, so a timeline still reaches its end. The app is taken
    // first: a callback may kill the tween, which clears it.
    private protected void Raise(Action callback, string name)
    {
        if (callback == null) return;
        var app = System?.App;
        object owner = ownerComponent ?? (object)ownerObject, target = Target;
        try { callback(); }
        catch (Exception e) when (app != null) { app.ReportError(e, $"tween {name} callback {callback.Method.Name}", callback.Target as Component ?? Describe(owner, target)); }
    }

    /// <summary>Advances the tween by the system, reporting what its setter throws instead of ending the frame.</summary>
    internal void TickGuarded(float dt)
    {
        var app = System?.App;
        object owner = ownerComponent ?? (object)ownerObject, target = Target;
        try { Tick(dt); }
        catch (Exception e) when (app != null) { app.ReportError(e, GetType().Name.Split('`')[0], Describe(owner, target)); }
    }

    static object Describe(object owner, object target) => owner ?? target?.GetType().Name;

    /// <summary>Moves a tween that sits in a timeline to a time measured from its start there (its delay included).</summary>
    internal void Seek(double time, bool jump)
    {
        if (IsKilled) return;
        double local = time - Delay;
        if (!started)
        {
            if (local < 0) return;
            EnsureStarted();
        }
        if (TargetGone) return;
        double full = FullDuration;
        double clamped = Math.Clamp(local, 0, full);
        bool done = local >= full - Epsilon;
        if (done && IsComplete) return;
        if (clamped == position && position == 0 && !done && local < 0) return;
        position = clamped;
        Render(position, jump);
        Raise(onUpdate, "OnUpdate");
        if (done)
        {
            IsComplete = true;
            if (!jump) Raise(onComplete, "OnComplete");
        }
        else IsComplete = false;
    }

    internal void ResumeAfterEnd()
    {
        IsComplete = false;
        IsPlaying = true;
        IsBackwards = false;
    }

    /// <summary>Pauses a playing tween or plays a paused one.</summary>
    public void TogglePause() => IsPlaying = !IsPlaying;
    internal void SetPlaying(bool playing) => IsPlaying = playing && !IsKilled;

    /// <summary>Plays towards the start from where it is (a completed tween needs auto-kill off).</summary>
    public void PlayBackwards()
    {
        if (IsKilled) return;
        IsBackwards = true;
        IsPlaying = true;
        if (position > 0) IsComplete = false;
    }

    public void PlayForward()
    {
        if (IsKilled) return;
        IsBackwards = false;
        IsPlaying = true;
        if (position < FullDuration) IsComplete = false;
    }

    /// <summary>Back to the start (delay included) and playing forward.</summary>
    public void Restart()
    {
        if (IsKilled) return;
        IsBackwards = false;
        IsComplete = false;
        IsPlaying = true;
        delayLeft = Delay;
        position = 0;
        if (started) Render(0, true);
    }

    /// <summary>Jumps to the end and completes (callbacks run); a tween looping for ever ends its current loop.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        EnsureStarted();
        IsBackwards = false;
        if (Loops >= 0) { MoveTo(FullDuration); return; }
        RenderShare(LoopAt(position), 1f, false);
        Finish();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete)
        {
            bool autoKill = AutoKill;
            AutoKill = false;
            Complete();
            AutoKill = autoKill;
        }
        KillSilently();
    }

    internal void KillSilently()
    {
        if (IsKilled) return;
        IsKilled = true;
        IsPlaying = false;
        OnKilled();
    }

    /// <summary>Timelines pass the kill on to what they hold.</summary>
    protected virtual void OnKilled() { }
}
