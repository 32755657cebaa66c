/*
 * Defines the contract between an ad network and the adapter that uses it: commands go in through
 * the abstract methods, and outcomes come back as events. A derived client implements the commands
 * and reports through the Raise methods, since C# lets only the declaring class invoke an event.
 * IronSourceSDK subscribes during its OnInit, then drives its status from these events and from
 * the two readiness queries. AdError and AdPlacement carry the details of a failure or a reward.
 */
namespace tavik.sdk.Clients;

public enum AdUnit { BANNER, REWARDED_VIDEO, INTERSTITIAL }

/// <summary>An error the ad network passes with a failure event; only its text reaches the log.</summary>
public sealed record AdError(int Code, string Description)
{
    /// <summary>
    /// Replaces the text a record generates, because the adapter appends the error straight to its
    /// log lines; code 509 gives "code: 509, description: " and then the description.
    /// </summary>
    public override string ToString() => $"code: {Code}, description: {Description}";
}

/// <summary>The placement a rewarded video paid for.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount)
{
    /// <summary>
    /// The amount comes before the name: 5 and "coins" read as "reward: 5 coins".
    /// </summary>
    public override string ToString() => $"placement: {PlacementName}, reward: {RewardAmount} {RewardName}";
}

/// <summary>
/// The ad mediation client the advertising adapter wraps: units to load and show, and the events it raises on the
/// main thread. The desktop network and the tests' scripted clients derive from it and raise the events.
/// </summary>
public abstract class AdMediationClient
{
    public event Action BannerLoaded;
    public event Action<AdError> BannerLoadFailed;
    public event Action BannerClicked;
    public event Action BannerScreenPresented;
    public event Action BannerScreenDismissed;
    public event Action BannerLeftApplication;
    public event Action RewardedVideoOpened;
    public event Action RewardedVideoClosed;
    public event Action<bool> RewardedVideoAvailabilityChanged;
    public event Action RewardedVideoStarted;
    public event Action RewardedVideoEnded;
    public event Action<AdPlacement> RewardedVideoRewarded;
    public event Action<AdError> RewardedVideoShowFailed;
    public event Action InterstitialReady;
    public event Action<AdError> InterstitialLoadFailed;
    public event Action InterstitialShowSucceeded;
    public event Action<AdError> InterstitialShowFailed;
    public event Action InterstitialClicked;
    public event Action InterstitialOpened;
    public event Action InterstitialClosed;

    /// <summary>
    /// IronSourceSDK calls this three times with the same key and one unit each, so an
    /// implementation must accept repeated calls. The key can be null.
    /// </summary>
    public abstract void Init(string appKey, AdUnit[] adUnits);
    /// <summary>Loads the standard banner, placed at the bottom of the screen.</summary>
    public abstract void LoadBanner();
    public abstract void DisplayBanner();
    /// <summary>
    /// Also called for a banner that has loaded but was never displayed, when a hide was requested
    /// during the load.
    /// </summary>
    public abstract void HideBanner();
    public abstract void LoadInterstitial();
    public abstract void ShowInterstitial();
    /// <summary>
    /// Asked after a close or a failed show, to choose between Ready and NotReady.
    /// </summary>
    public abstract bool IsInterstitialReady();
    public abstract void ShowRewardedVideo();
    public abstract bool IsRewardedVideoAvailable();
    public abstract void OnApplicationPause(bool isPaused);
    public abstract void ValidateIntegration();

    /// <summary>
    /// Handlers run synchronously on the calling thread, before the Raise method returns; with no
    /// subscriber the call does nothing. The same holds for the Raise methods below.
    /// </summary>
    public void RaiseBannerLoaded() => BannerLoaded?.Invoke();
    public void RaiseBannerLoadFailed(AdError e) => BannerLoadFailed?.Invoke(e);
    public void RaiseBannerClicked() => BannerClicked?.Invoke();
    public void RaiseBannerScreenPresented() => BannerScreenPresented?.Invoke();
    public void RaiseBannerScreenDismissed() => BannerScreenDismissed?.Invoke();
    public void RaiseBannerLeftApplication() => BannerLeftApplication?.Invoke();
    public void RaiseRewardedVideoOpened() => RewardedVideoOpened?.Invoke();
    /// <summary>
    /// The adapter defers its own close handling, so a client may raise the reward just after this
    /// and it still arrives before DISMISS.
    /// </summary>
    public void RaiseRewardedVideoClosed() => RewardedVideoClosed?.Invoke();
    public void RaiseRewardedVideoAvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    public void RaiseRewardedVideoStarted() => RewardedVideoStarted?.Invoke();
    public void RaiseRewardedVideoEnded() => RewardedVideoEnded?.Invoke();
    public void RaiseRewardedVideoRewarded(AdPlacement p) => RewardedVideoRewarded?.Invoke(p);
    public void RaiseRewardedVideoShowFailed(AdError e) => RewardedVideoShowFailed?.Invoke(e);
    public void RaiseInterstitialReady() => InterstitialReady?.Invoke();
    public void RaiseInterstitialLoadFailed(AdError e) => InterstitialLoadFailed?.Invoke(e);
    public void RaiseInterstitialShowSucceeded() => InterstitialShowSucceeded?.Invoke();
    public void RaiseInterstitialShowFailed(AdError e) => InterstitialShowFailed?.Invoke(e);
    public void RaiseInterstitialClicked() => InterstitialClicked?.Invoke();
    public void RaiseInterstitialOpened() => InterstitialOpened?.Invoke();
    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();
}
