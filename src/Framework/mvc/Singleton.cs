using TowerRun.Engine.Core;

namespace tavik.mvc;

/// <summary>
/// Base of process-wide services: made on first use, named by <see cref="SingletonName"/> and registered with the
/// facade as a mediator. The instance lives in the app context, so each app (and each test) gets its own.
/// </summary>
public abstract class Singleton<T> : Mediator, ISingleton where T : Singleton<T>, new()
{
    static readonly AppStatic<T> _instance = new();

    public static T Instance => getInstance();

    public static T getInstance()
    {
        T existing = _instance.Value;
        if (existing != null) return existing;
        // Stored before set-up, so a getInstance made during set-up gets this object rather than a second one.
        var created = new T();
        _instance.Value = created;
        created.mediatorName = created.SingletonName();
        Facade.getInstance().RegisterMediator(created);
        created.OnSingletonInit();
        return created;
    }

    public abstract void OnSingletonInit();
    public abstract string SingletonName();
}
