using System.Globalization;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Services;

/// <summary>
/// The game's own event sender: every event goes straight to the attribution client (whatever the SDK toggle says)
/// and is logged at error level, so the recent-error list shows the last events. Also reports how soon a player quit.
/// </summary>
public sealed class GameAnalytics : Component
{
    /// <summary>Starts the error-level log line of every game event.</summary>
    public const string LogPrefix = "AF : ";

    static readonly AppStatic<GameAnalytics> slot = new();
    static readonly IReadOnlyDictionary<string, string> NoParameters = new Dictionary<string, string>();

    /// <summary>The one sender, made on first use on a scene object that survives scene loads.</summary>
    public static GameAnalytics instance => ProcessObject.Get(slot, "GameAnalytics");

    public static void SendAnalyticsString(string str) => SendAnalyticsString(str, null);

    public static void SendAnalyticsString(string str, Dictionary<string, string> dic_info)
    {
        var sender = instance;
        sender.App.Log.Error(LogPrefix + str);
        SdkClients.Current.Attribution.SendEvent(str, dic_info ?? NoParameters);
    }

    /// <summary>An event of a level family: the prefix of <paramref name="template"/> (without "x") and the running level in decimal.</summary>
    public static string LevelEvent(string template, int level)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        return template == GameAnalyticsStringKey.levelx_cmp ? "level" + n + "_cmp" : template[..^1] + n;
    }

    /// <summary>The first visit of the home screen on a fresh install, sent once.</summary>
    public void EnterGame()
    {
        var prefs = App.Preferences;
        if (prefs.GetInt(PrefKeys.TotalIndex, 1) != 1 || prefs.GetInt(PrefKeys.enterhome, 0) != 0) return;
        prefs.SetInt(PrefKeys.enterhome, 1);
        SendAnalyticsString(GameAnalyticsStringKey.first_enterhome);
    }

    /// <summary>The exit bucket of a quit at this much game time since start; null after a minute.</summary>
    public static string ExitEvent(double seconds) =>
        seconds <= 1 ? GameAnalyticsStringKey.exit_in1s
        : seconds <= 5 ? GameAnalyticsStringKey.exit_in5s
        : seconds <= 20 ? GameAnalyticsStringKey.exit_in20s
        : seconds <= 60 ? GameAnalyticsStringKey.exit_in1min
        : null;

    protected override void OnQuit()
    {
        string exit = ExitEvent(Time.TimeSinceStart);
        if (exit != null) SendAnalyticsString(exit);
    }

    protected override void OnDestroyed() => App.Log.Info("Destroy");
}
