/*
 * Holds one data object under a name for retrieval through the facade; replacing the data sends no
 * notification.
 */
namespace tavik.mvc;

/// <summary>A named data holder registered with the facade.</summary>
public class Proxy : Notifier, IProxy
{
    public const string NAME = "Proxy";

    object _data;

    public Proxy(string proxyName = null, object data = null)
    {
        // Unnamed proxies share one key in the facade.
        this.proxyName = proxyName ?? NAME;
        _data = data;
    }

    public virtual string proxyName { get; protected set; }

    public virtual object data
    {
        get => _data;
        set => _data = value;
    }

    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
