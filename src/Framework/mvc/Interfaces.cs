namespace tavik.mvc;

/// <summary>A named message with an optional body, type and parameter list.</summary>
public interface INotification
{
    string name { get; }
    object body { get; set; }
    string type { get; set; }
    IList<object> param { get; }
}

/// <summary>What receives notifications: the names it wants and the handler that gets them.</summary>
public interface INotificationHandler
{
    string[] ListNotificationInterests();
    void HandleNotification(INotification notification);
}

/// <summary>Anything that sends notifications through the facade.</summary>
public interface INotifier
{
    void SendNotification(string notificationName, object body = null, string type = null);
}

public interface IMediator : INotifier, INotificationHandler
{
    string mediatorName { get; }
    object viewComponent { get; set; }
    void OnRegister();
    void OnRemove();
}

public interface IProxy : INotifier
{
    string proxyName { get; }
    object data { get; set; }
    void OnRegister();
    void OnRemove();
}

public interface ICommand : INotifier
{
    void Execute(INotification notification);
}

/// <summary>Marks the process-wide services made by <see cref="Singleton{T}"/>.</summary>
public interface ISingleton
{
    void OnSingletonInit();
    string SingletonName();
}
