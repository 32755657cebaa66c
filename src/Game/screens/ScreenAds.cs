using tavik.sdk;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Screens;

/// <summary>What the screens ask of the advertising policy and the analytics.</summary>
public interface IScreenAds
{
    /// <summary>A rewarded video: <paramref name="rewardCb"/> when it closes after earning its reward, <paramref name="noRewardCb"/> when it closes without, <paramref name="failedCb"/> when none can be shown.</summary>
    void ShowRewardedVideo(Action rewardCb, Action disPlayCb, Action failedCb, Action noRewardCb);
    /// <summary>An interstitial; <paramref name="disMissCb"/> runs exactly once, when it closes or at once when none is shown.</summary>
    void ShowInterstitial(Action disMissCb, Action disPlayCb);
    void SendAnalyticsString(string name);
    /// <summary>Whether a rewarded video could play now (read every frame by the video buttons' look).</summary>
    bool VideoReady { get; }
}

/// <summary>
/// The screens' one door to ads and analytics. It goes to the game's advertising policy and analytics unless a
/// test has put a scripted policy in <see cref="Override"/>, so each video outcome can be chosen frame-exactly.
/// </summary>
public static class ScreenAds
{
    /// <summary>What a video button says when no video can play (kept here for the language tables).</summary>
    public const string NoVideoNotice = "No video right now — try again in a moment";

    static readonly AppStatic<IScreenAds> slot = new();

    /// <summary>A policy that takes the place of the game's own in this app (tests); null for the game's own.</summary>
    public static IScreenAds Override
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    /// <summary>A rewarded video; when none can play, the player is told so as well as <paramref name="failedCb"/>.</summary>
    public static void ShowRewardedVideo(Action rewardCb, Action disPlayCb, Action failedCb, Action noRewardCb)
    {
        void Failed()
        {
            Notice.Show(NoVideoNotice);
            failedCb?.Invoke();
        }
        if (Override is { } o) o.ShowRewardedVideo(rewardCb, disPlayCb, Failed, noRewardCb);
        else AdManager.instance.ShowRewardedVideo(rewardCb, disPlayCb, Failed, noRewardCb);
    }

    public static bool VideoReady => Override is { } o ? o.VideoReady : SDKManager.Instance.IsRewardedVideoAvailable();

    public static void ShowInterstitial(Action disMissCb)
    {
        if (Override is { } o) o.ShowInterstitial(disMissCb, null);
        else AdManager.instance.ShowInterstitial(disMissCb, null);
    }

    public static void SendAnalyticsString(string name)
    {
        if (Override is { } o) o.SendAnalyticsString(name);
        else GameAnalytics.SendAnalyticsString(name);
    }
}
