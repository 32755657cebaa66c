using TowerRun.Engine.Core;

namespace tavik.sdk.GameCenter;

/// <summary>The Android games-service adapter: signs in through the games-services client and rates through the store's review prompt.</summary>
public sealed class AndroidGameCenter : GameCenterBase
{
    static string TrueFalse(bool value) => value ? "True" : "False";

    public override void Login(Action<bool, string> callback)
    {
        var social = Social;
        social.Activate(debugLog: true);
        social.Authenticate((success, message) =>
        {
            App.Log.Info("SDK>>>>>登入结果: " + TrueFalse(success) + "信息:" + message);
            // The review host comes with every answer, signed in or not.
            new SceneObject("InappReview").AddComponent<AndroidFiveStar>();
            callback?.Invoke(success, message);
        });
    }

    public override bool IsAuthenticated() => SocialSignedIn();

    public override void ShowLeaderboard()
    {
        bool signedIn = IsAuthenticated();
        App.Log.Info("SDK>>>>>打开排行榜，是否登入:" + TrueFalse(signedIn));
        if (signedIn) Social.ShowLeaderboardUI();
    }

    public override void ShowAchievements() => SocialShowAchievements();

    /// <summary>Signed out, nothing happens and the callback never runs.</summary>
    public override void RecordRank(string key, int value, Action<bool> callback) => SocialReportScore(key, value, callback);

    public override void RecordAchievement(string key, double value, Action<bool> callback) => SocialReportProgress(key, value, callback);

    public override void FiveStars()
    {
        var host = AndroidFiveStar.Instance;
        if (!host.IsAlive())
        {
            App.Log.Error("SDK>>>>>安卓需要将AndroidFiveStar脚本挂载到场景中!");
            return;
        }
        host.OpenReview();
    }
}
