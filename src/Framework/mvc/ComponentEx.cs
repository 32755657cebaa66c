using System.Collections;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace tavik.mvc;

/// <summary>
/// A scene component that takes part in messaging: while alive it is bound to its own <see cref="KMediator"/>,
/// named by a running number that is never reused in a process.
/// </summary>
public class ComponentEx : Component, INotificationHandler, IPoolableEx
{
    sealed class Counter { public int value; }
    static readonly AppStatic<Counter> mediatorCount = new();

    /// <summary>Mediators ever made for components in this process.</summary>
    protected static int g_MediatorCount
    {
        get => mediatorCount.GetOrCreate(static () => new Counter()).value;
        private set => mediatorCount.GetOrCreate(static () => new Counter()).value = value;
    }

    KMediator _mediator_;
    // The facade the mediator was registered with: unbinding must reach it even when another app is current.
    Facade boundFacade;

    /// <summary>The number of this component's first mediator.</summary>
    public int m_ID { get; private set; }

    public virtual AllocateState AllocateState { get; set; }

    protected Facade facade => Facade.getInstance();

    protected string mediatorName => _mediator_?.mediatorName;

    /// <summary>Set-up hook for subclasses; the framework never calls it.</summary>
    public virtual void Init() { }

    protected override void OnCreated()
    {
        CreateMediator();
        m_ID = g_MediatorCount;
    }

    protected override void OnDestroyed() => DestoryMediator();

    public virtual string[] ListNotificationInterests() => Array.Empty<string>();

    public virtual void HandleNotification(INotification notification) { }

    public virtual void OnPoolableAllocated(bool isReuse)
    {
        if (isReuse) CreateMediator();
    }

    public virtual void OnPoolableReleased()
    {
        StopAllSequences();
        DestoryMediator();
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with 1..<paramref name="count"/>, after <paramref name="delay"/> game seconds and then
    /// every <paramref name="duration"/> game seconds (every frame when 0). With no delay the first call runs before this returns.
    /// </summary>
    public Sequence StartScheduler(int count, Action<int> callback, float duration, float delay) =>
        StartSequence(Scheduler(count, callback, duration, delay));

    IEnumerator Scheduler(int count, Action<int> callback, float duration, float delay)
    {
        if (delay != 0f) yield return Wait.Seconds(delay);
        WaitSeconds pause = duration != 0f ? Wait.Seconds(duration) : null;
        for (int i = 0; i < count; i++)
        {
            callback(i + 1);
            yield return pause;
        }
    }

    void CreateMediator()
    {
        DestoryMediator();
        g_MediatorCount++;
        boundFacade = facade;
        _mediator_ = new KMediator(g_MediatorCount.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
    }

    void DestoryMediator()
    {
        if (_mediator_ == null) return;
        string name = _mediator_.mediatorName;
        _mediator_ = null;
        boundFacade.RemoveMediator(name);
    }

    /// <summary>The mediator of one component: registers itself on creation and forwards to its owner.</summary>
    public sealed class KMediator : Mediator
    {
        public KMediator(string mediatorName, ComponentEx owner) : base(mediatorName, owner) =>
            facade.RegisterMediator(this);

        public override string[] ListNotificationInterests() => ((ComponentEx)viewComponent).ListNotificationInterests();

        public override void HandleNotification(INotification notification) =>
            ((ComponentEx)viewComponent).HandleNotification(notification);
    }
}
