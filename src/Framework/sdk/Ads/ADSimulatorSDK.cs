/*
 * Answers ad requests synchronously: the interstitial and rewarded calls log and run the callback
 * before they return, while the banner calls only log. No state is kept, so the availability
 * methods stay false even after a request has succeeded.
 */
namespace tavik.sdk.Ads;

/// <summary>An advertising adapter with no network behind it: it reports nothing available, and a direct request completes at once.</summary>
public sealed class ADSimulatorSDK : SDKBase, IAD
{
    static void Log(string text) => App.Log.Info(text);

    public void ShowBanner() => Log("TODO >> 模拟 ShowBanner");

    public void HideBanner() => Log("TODO >> 模拟 HideBanner");

    public void ShowInterstitial(Action<InterstitialResult> callback)
    {
        Log("TODO >> 模拟 ShowInterstitial");
        callback?.Invoke(InterstitialResult.DISMISS);
    }

    public void ShowRewardedVideo(Action<RewardedVideoResult> callback)
    {
        Log("TODO >> 模拟 ShowRewardedVideo");
        // REWARDED comes before DISMISS, so a caller that finishes on DISMISS already has its
        // reward.
        callback?.Invoke(RewardedVideoResult.REWARDED);
        callback?.Invoke(RewardedVideoResult.DISMISS);
    }

    public bool IsDisplayingAD() => false;
    public bool IsBannerAvailable() => false;
    public bool IsRewardedVideoAvailable() => false;
    public bool IsInterstitialAvailable() => false;
    public void ValidateIntegration() { }
}
