/*
 * Supplies empty defaults for the mediator hooks, so a subclass overrides just what it needs;
 * sending comes from Notifier.
 */
namespace tavik.mvc;

/// <summary>A named receiver of notifications, usually standing for a view component.</summary>
public class Mediator : Notifier, IMediator
{
    public const string NAME = "Mediator";

    public Mediator(string mediatorName = null, object viewComponent = null)
    {
        this.mediatorName = mediatorName ?? NAME;
        this.viewComponent = viewComponent;
    }

    /// <summary>
    /// The facade finds mediators by this name, so it must stay unchanged while registered.
    /// </summary>
    public string mediatorName { get; protected set; }
    public object viewComponent { get; set; }

    public virtual string[] ListNotificationInterests() => Array.Empty<string>();
    public virtual void HandleNotification(INotification notification) { }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
