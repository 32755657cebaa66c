using TowerRun.Engine.Core;

namespace TowerRun.Game;

/// <summary>
/// The game's own answer while the build carries no advertising layer: no video can be shown, no interstitial
/// either (the flow goes on at once), and events are written to the log.
/// </summary>
static class GameAds
{
    public static void ShowRewardedVideo(Action rewardCb, Action disPlayCb, Action failedCb, Action noRewardCb) => failedCb?.Invoke();

    public static void ShowInterstitial(Action disMissCb) => disMissCb?.Invoke();

    public static void SendAnalyticsString(string name) => App.Current.Log.Info("analytics: " + name);
}
