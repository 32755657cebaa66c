namespace tavik.sdk.Clients;

/// <summary>The install-attribution client: takes named in-app events with text parameters; nothing is awaited.</summary>
public abstract class AttributionClient
{
    public abstract void SetDeveloperKey(string key);
    public abstract void SetAppId(string appId);
    /// <summary>Starts the client; <paramref name="callbackObjectName"/> names the scene object that would receive its callbacks.</summary>
    public abstract void Init(string devKey, string callbackObjectName);
    public abstract void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues);
    /// <summary>The identifier of this install, the same on every launch.</summary>
    public abstract string GetInstallId();
}

/// <summary>The social network's app-events client: initialised once, told when the app is activated.</summary>
public abstract class SocialNetworkClient
{
    public abstract bool IsInitialized { get; }
    /// <summary>Initialises and runs <paramref name="onInitComplete"/> (on the main thread) when done.</summary>
    public abstract void Init(Action onInitComplete);
    public abstract void ActivateApp();
}
