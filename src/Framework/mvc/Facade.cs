/*
 * Routes a notification to the command and mediators registered under its name. Registration turns
 * each mediator's interests into per-name observer lists, and NotifyObservers walks those lists,
 * checking each receiver against the name table before calling it. Removal undoes the same entries
 * from the interests remembered at registration, so the mediator tables must change together.
 * Proxies share the hub only for lookup by name and receive no notifications from it.
 */
using TowerRun.Engine.Core;

namespace tavik.mvc;

/// <summary>
/// The process-wide message hub: mediators by name with their notification interests, proxies by name, and
/// commands by notification name. Notifications are delivered at once, on the sender's thread.
/// </summary>
public sealed class Facade
{
    static readonly AppStatic<Facade> instance = new();

    readonly Dictionary<string, IMediator> mediators = new(StringComparer.Ordinal);
    readonly Dictionary<string, string[]> mediatorInterests = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<IMediator>> observers = new(StringComparer.Ordinal);
    readonly Dictionary<string, IProxy> proxies = new(StringComparer.Ordinal);
    /// <summary>
    /// Factories, not instances: each notification calls the factory for the command to execute.
    /// </summary>
    readonly Dictionary<string, Func<ICommand>> commands = new(StringComparer.Ordinal);

    Facade() { }

    public static Facade getInstance() => instance.GetOrCreate(static () => new Facade());

    // Mediators

    /// <summary>Registers under the mediator's name (a name already taken keeps its first mediator) and asks its interests once.</summary>
    public void RegisterMediator(IMediator mediator)
    {
        if (mediator == null || mediators.ContainsKey(mediator.mediatorName)) return;
        mediators.Add(mediator.mediatorName, mediator);
        string[] interests = mediator.ListNotificationInterests() ?? Array.Empty<string>();
        // Kept so that removal clears exactly these names, even if the mediator would answer
        // differently later.
        mediatorInterests.Add(mediator.mediatorName, interests);
        for (int i = 0; i < interests.Length; i++)
        {
            if (!observers.TryGetValue(interests[i], out var list)) observers.Add(interests[i], list = new List<IMediator>());
            // A name listed twice still gives one delivery per notification.
            if (!list.Contains(mediator)) list.Add(mediator);
        }
        mediator.OnRegister();
    }

    public IMediator RemoveMediator(string mediatorName)
    {
        if (mediatorName == null || !mediators.Remove(mediatorName, out var mediator)) return null;
        mediatorInterests.Remove(mediatorName, out var interests);
        for (int i = 0; i < interests.Length; i++)
        {
            // With interests A, A and no other observer, the first pass drops A's list and the
            // second finds none.
            if (!observers.TryGetValue(interests[i], out var list)) continue;
            list.Remove(mediator);
            if (list.Count == 0) observers.Remove(interests[i]);
        }
        mediator.OnRemove();
        return mediator;
    }

    public IMediator RetrieveMediator(string mediatorName) =>
        mediatorName != null && mediators.TryGetValue(mediatorName, out var m) ? m : null;

    public bool HasMediator(string mediatorName) => mediatorName != null && mediators.ContainsKey(mediatorName);

    // Proxies

    public void RegisterProxy(IProxy proxy)
    {
        if (proxy == null) return;
        // Unlike mediators, the latest registration wins. The entry is set before OnRegister, so
        // the proxy can already be retrieved there.
        proxies[proxy.proxyName] = proxy;
        proxy.OnRegister();
    }

    public IProxy RetrieveProxy(string proxyName) =>
        proxyName != null && proxies.TryGetValue(proxyName, out var p) ? p : null;

    public IProxy RemoveProxy(string proxyName)
    {
        if (proxyName == null || !proxies.Remove(proxyName, out var proxy)) return null;
        proxy.OnRemove();
        return proxy;
    }

    public bool HasProxy(string proxyName) => proxyName != null && proxies.ContainsKey(proxyName);

    // Commands

    public void RegisterCommand(string notificationName, Func<ICommand> commandFunc)
    {
        ArgumentNullException.ThrowIfNull(commandFunc);
        commands[notificationName] = commandFunc;
    }

    public void RemoveCommand(string notificationName) => commands.Remove(notificationName);
    public bool HasCommand(string notificationName) => commands.ContainsKey(notificationName);

    // Notifications

    public void SendNotification(string notificationName, object body = null, string type = null) =>
        NotifyObservers(new Notification(notificationName, body, type));

    /// <summary>
    /// An object[] argument binds here rather than to the body overload, so it arrives as param and
    /// body stays null.
    /// </summary>
    public void SendNotification(string notificationName, IList<object> param) =>
        NotifyObservers(new Notification(notificationName, param));

    /// <summary>
    /// Runs the name's command, then every interested mediator. Handlers may register or remove mediators meanwhile:
    /// one removed before its turn gets nothing, one added joins from the next notification.
    /// </summary>
    public void NotifyObservers(INotification notification)
    {
        // Runs before the observer lookup, so a mediator the command registers for this name still
        // receives this notification.
        if (commands.TryGetValue(notification.name, out var commandFunc)) commandFunc().Execute(notification);
        if (!observers.TryGetValue(notification.name, out var list)) return;
        // Handlers can change the live list; iterating over a copy keeps positions stable, so
        // nobody is skipped or called twice.
        IMediator[] snapshot = list.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            IMediator m = snapshot[i];
            // Comparing the instance as well as the name stops delivery to a removed mediator
            // whose name another has since taken.
            if (mediators.TryGetValue(m.mediatorName, out var current) && current == m) m.HandleNotification(notification);
        }
    }
}
