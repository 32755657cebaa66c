
namespace tavik.sdk.GameCenter;

/// <summary>The iOS games-service adapter: the operating system's game service; rating does nothing there.</summary>
public sealed class iOSGameCenter : GameCenterBase
{
    public override void Login(Action<bool, string> callback) =>
        Social.Authenticate((success, info) =>
        {
            App.Log.Info("GameCenter Authenticate >>>> result: " + (success ? "True" : "False") + " info: " + info);
            callback?.Invoke(success, info);
        });

    public override bool IsAuthenticated() => SocialSignedIn();

    public override void ShowLeaderboard()
    {
        if (IsAuthenticated()) Social.ShowLeaderboardUI();
    }

    public override void ShowAchievements() => SocialShowAchievements();

    /// <summary>Signed out, nothing happens and the callback never runs.</summary>
    public override void RecordRank(string key, int value, Action<bool> callback) => SocialReportScore(key, value, callback);

    public override void RecordAchievement(string key, double value, Action<bool> callback) => SocialReportProgress(key, value, callback);
}
