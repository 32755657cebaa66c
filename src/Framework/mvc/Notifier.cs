namespace tavik.mvc;

/// <summary>Base of everything that talks to the facade.</summary>
public class Notifier : INotifier
{
    protected Facade facade => Facade.getInstance();

    public virtual void SendNotification(string notificationName, object body = null, string type = null) =>
        facade.SendNotification(notificationName, body, type);
}
