using tavik;
using TowerRun.Engine.Core;
using tavik.mvc;

namespace TowerRun.Game.Services;

/// <summary>
/// The game's advertising policy and its scene root. Screens ask it for ads: it keeps ads from stacking, paces
/// interstitials by game time, shows the banner from the fourth level on and turns results into plain callbacks.
/// As the scene root it drives the SDK manager's lifecycle.
/// </summary>
public sealed class AdManager : SceneBase
{
    static readonly AppStatic<AdManager> slot = new();

    public bool isPlayingAd;
    public bool isShowInterstitial;
    public bool isRewarded;
    /// <summary>Minimum game time between the last dismissed ad and an interstitial.</summary>
    public float adDisTime = 15f;
    /// <summary>Game time since the last ad was dismissed (or since start).</summary>
    public float adTimeVal;

    bool quitting;
    bool sdkShutDown;

    /// <summary>The one policy, made on first use on a scene object that survives scene loads; making it starts the SDK layer.</summary>
    public static AdManager instance => ProcessObject.Get(slot, "AdManager");

    static SDKManager Sdk => SDKManager.Instance;

    /// <summary>Interstitials need the network, a rewarded video on hand and more than 15 s since the last ad closed.</summary>
    public bool getCanAd() => TavikUtil.Instance.IsNetworkReachability() && Sdk.IsRewardedVideoAvailable() && adTimeVal > adDisTime;

    public bool getCanVideo() => TavikUtil.Instance.IsNetworkReachability() && Sdk.IsRewardedVideoAvailable();

    public bool getIsNative() => false;

    /// <summary><paramref name="disMissCb"/> runs exactly once per request: on close, on refusal, or when none could be shown.</summary>
    public void ShowInterstitial(Action disMissCb, Action disPlayCb = null)
    {
        if (Sdk.IsInterstitialAvailable() && !isPlayingAd && getCanAd())
        {
            Sdk.ShowInterstitial(result =>
            {
                switch (result)
                {
                    case InterstitialResult.DISPLAY:
                        isPlayingAd = true;
                        isShowInterstitial = true;
                        disPlayCb?.Invoke();
                        break;
                    case InterstitialResult.DISMISS:
                        disMissCb?.Invoke();
                        isPlayingAd = false;
                        isShowInterstitial = false;
                        adTimeVal = 0f;
                        break;
                    case InterstitialResult.UNAVAILABLE:
                        isPlayingAd = false;
                        isShowInterstitial = false;
                        disMissCb?.Invoke();
                        break;
                }
            });
            return;
        }
        disMissCb?.Invoke();
    }

    /// <summary>
    /// Exactly one of <paramref name="failedCb"/>, <paramref name="rewardCb"/> and <paramref name="noRewardCb"/> runs,
    /// <paramref name="disPlayCb"/> before the last two; a request while an ad is playing is dropped with no callback.
    /// </summary>
    public void ShowRewardedVideo(Action rewardCb, Action disPlayCb = null, Action failedCb = null, Action noRewardCb = null)
    {
        ArgumentNullException.ThrowIfNull(rewardCb);
        if (isPlayingAd) return;
        isRewarded = false;
        Sdk.ShowRewardedVideo(result =>
        {
            switch (result)
            {
                case RewardedVideoResult.UNAVAILABLE:
                    isPlayingAd = false;
                    failedCb?.Invoke();
                    break;
                case RewardedVideoResult.DISPLAY:
                    isPlayingAd = true;
                    disPlayCb?.Invoke();
                    break;
                case RewardedVideoResult.REWARDED:
                    isRewarded = true;
                    break;
                case RewardedVideoResult.DISMISS:
                    isPlayingAd = false;
                    if (isRewarded) rewardCb();
                    else noRewardCb?.Invoke();
                    adTimeVal = 0f;
                    break;
            }
        });
    }

    /// <summary>The banner is first asked for on the fourth level.</summary>
    public void ShowBanner()
    {
        int total = App.Preferences.GetInt(PrefKeys.TotalIndex, 1);
        if (total <= 3) return;
        App.Log.Info("AdManager>>>>>请求Banner广告, TotalIndex: " + total.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Sdk.ShowBanner();
    }

    public void HideBanner() => Sdk.HideBanner();

    public void InitAd() => ShowBanner();

    public override void OnFrame()
    {
        base.OnFrame();
        adTimeVal += Time.DeltaTime;
    }

    /// <summary>
    /// The policy's own quit step, in place of the scene root's. The SDK shut-down fan-out still runs, once, but
    /// later: when this object is destroyed at the end of the quit, after every component's quit step. So the
    /// quit-time events of the game (exit timing, "exit_interstitial") and the adapters' terminate event all reach
    /// the attribution client and the log file before the log adapter closes it, and the launch counter is stored
    /// before the preferences are written.
    /// </summary>
    protected override void OnQuit()
    {
        quitting = true;
        if (!isShowInterstitial) return;
        App.Log.Info("播放插屏广告退出");
        GameAnalytics.SendAnalyticsString(GameAnalyticsStringKey.exit_interstitial);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!quitting || sdkShutDown) return;
        sdkShutDown = true;
        ShutDownSdk();
    }
}
