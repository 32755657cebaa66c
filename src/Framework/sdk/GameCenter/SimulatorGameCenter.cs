/*
 * Login only sets a flag in memory, which lets the base class's KeepPlayTime move play time into
 * the stored total; that total can come back through RecordRank as a log line.
 */
namespace tavik.sdk.GameCenter;

/// <summary>A games-service adapter with no service: signs in at once and logs what it is asked.</summary>
public sealed class SimulatorGameCenter : GameCenterBase
{
    bool m_IsAuthenticated;

    public override void Login(Action<bool, string> callback)
    {
        // Set before the callback, which runs inside Login and may already ask IsAuthenticated.
        m_IsAuthenticated = true;
        callback?.Invoke(true, "Login Success!");
    }

    public override bool IsAuthenticated() => m_IsAuthenticated;

    public override void ShowLeaderboard() => App.Log.Info("SimulatorGameCenter >> 打开游戏中心");

    public override void RecordRank(string key, int value, Action<bool> callback)
    {
        App.Log.Info("SimulatorGameCenter >> RecordRank key:" + key + " value:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Reports success even when signed out, unlike the device adapters; the play-time post
        // passes a null callback.
        callback?.Invoke(true);
    }

    public override void RecordAchievement(string key, double value, Action<bool> callback)
    {
        App.Log.Info("SimulatorGameCenter >> RecordAchievement key:" + key + " value:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        callback?.Invoke(true);
    }
}
