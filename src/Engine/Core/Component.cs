using System.Collections;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods at fixed moments:
/// created (first activation), enabled, started (before its first frame), every physics step, every frame,
/// after every frame, disabled, destroyed; plus contact and app notices.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    bool created;
    bool started;
    bool isEnabledNow;

    public SceneObject SceneObject { get; private set; }
    public Transform Transform => SceneObject.Transform;
    public App App => SceneObject.App;
    public GameTime Time => SceneObject.App.Time;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }
    internal bool IsStarted => started;
    /// <summary>Place in the order the loop calls the per-frame hooks in: the order components were added.</summary>
    internal long HookOrder;
    /// <summary>Enabled and on an active object: the engine sends it frame calls.</summary>
    public bool IsActiveAndEnabled => isEnabledNow;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject == null || !SceneObject.ActiveInHierarchy || !created) return;
            if (value) Enable(); else Disable();
        }
    }

    internal void Attach(SceneObject owner)
    {
        if (SceneObject != null) throw new InvalidOperationException("A component belongs to one object.");
        SceneObject = owner;
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!created)
        {
            created = true;
            Call(static c => c.OnCreated(), nameof(OnCreated));
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (enabled && !isEnabledNow) Enable();
    }

    internal void Deactivate()
    {
        if (isEnabledNow) Disable();
    }

    void Enable()
    {
        isEnabledNow = true;
        if (started) App.Scenes.HooksOn(this);
        Call(static c => c.OnEnabled(), nameof(OnEnabled));
        if (!started && isEnabledNow) App.Scenes.QueueStart(this);
    }

    void Disable()
    {
        isEnabledNow = false;
        if (started) App.Scenes.HooksOff(this);
        App.Scheduler.StopAll(this);
        Call(static c => c.OnDisabled(), nameof(OnDisabled));
    }

    internal void RunStart()
    {
        if (started || !isEnabledNow) return;
        started = true;
        App.Scenes.HooksOn(this);
        Call(static c => c.OnStarted(), nameof(OnStarted));
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (isEnabledNow) Disable();
        App.Scheduler.CancelAll(this);
        IsDestroyed = true;
        if (created) Call(static c => c.OnDestroyed(), nameof(OnDestroyed));
        SceneObject.RemoveComponent(this);
    }

    /// <summary>Runs one of this component's callbacks under the loop's error policy (<see cref="App.ReportError"/>).</summary>
    internal void Call(Action<Component> callback, string name)
    {
        try { callback(this); }
        catch (Exception e) { App.ReportError(e, name, this); }
    }

    /// <summary>Removes a component at the end of the frame (at once when the object is already gone).</summary>
    public static void Destroy(Component component)
    {
        if (component == null || component.IsDestroyed) return;
        component.App.Scenes.QueueDestroy(component);
    }

    // Lifecycle, overridden by behaviours. The per-step and per-frame calls come through the hook interfaces
    // (IPhysicsStepHook, IFrameHook, IAfterFrameHook), so only components that have them are called each frame.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPaused(bool paused) { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnQuit() { }

    // Timed sequences and delayed calls owned by this component: stopped when it is disabled or destroyed.

    /// <summary>Starts a timed sequence; it runs to its first wait inside this call.</summary>
    public Sequence StartSequence(IEnumerator routine) => App.Scheduler.Start(this, routine);
    public void StopSequence(Sequence sequence) => App.Scheduler.Stop(sequence);
    public void StopAllSequences() => App.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of game time; named by the method.</summary>
    public void Invoke(Action method, float delaySeconds) => App.Scheduler.Schedule(this, method, delaySeconds, -1f);
    public void InvokeRepeating(Action method, float delaySeconds, float repeatSeconds) => App.Scheduler.Schedule(this, method, delaySeconds, repeatSeconds);
    public void CancelInvoke(Action method) => App.Scheduler.Cancel(this, method.Method.Name);
    public void CancelInvoke() => App.Scheduler.CancelAll(this);
    public bool IsInvoking(Action method) => App.Scheduler.IsScheduled(this, method.Method.Name);

    public T GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
