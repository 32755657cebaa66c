namespace tavik.sdk.Tracking;

public enum AuthorizationStatus
{
    NOT_DETERMINED = 0,
    RESTRICTED = 1,
    DENIED = 2,
    AUTHORIZED = 3,
}

/// <summary>
/// Asking the player for tracking consent. Declared for platforms that ask; the desktop and Android builds have
/// no implementation and never call it.
/// </summary>
public interface AppTrackingTransparency
{
    AuthorizationStatus TrackingAuthorizationStatus { get; }
    event Action<AuthorizationStatus> OnAuthorizationRequestDone;
    void UpdateConversionValue(int value);
    void RegisterAppForAdNetworkAttribution();
    void RequestTrackingAuthorization();
    string IdentifierForAdvertising();
}
