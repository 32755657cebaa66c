using System.Globalization;
using System.Text;

namespace tavik.sdk.Analytics;

/// <summary>
/// The attribution analytics adapter: SDK events (ad counters, the daily and second-launch markers, the play time
/// of the first three launches) go to the attribution client while the "AppsFlyerAdvanced" switch is on.
/// </summary>
public sealed class AppsFlyerAnalyticsSDK : SDKBase, IAnalytics
{
    public const string CallbackObjectName = "AppsFlyerTrackerCallbacks";

    static readonly string[] GameTimeEvents = { "FirstGameTime", "SecondGameTime", "ThirdGameTime" };

    int _startUpTimes = 1;
    bool m_isAdvancedToggleOn;
    AttributionClient client;

    public int StartUpTimes => _startUpTimes;

    /// <summary>The key that marks a day with a launch: the date in a short, culture-independent form.</summary>
    public static string DayKey(DateTime day) => day.ToString("d", CultureInfo.InvariantCulture);

    static string PlayTime() => App.Time.TimeSinceStart.ToString("F2", CultureInfo.InvariantCulture) + "s";

    public override void OnInit()
    {
        client = SdkClients.Current.Attribution;
        string key = Config.IDOrNull?.GetValue("AppsFlyerKey");
        client.SetDeveloperKey(key);
        client.SetAppId(Config.IDOrNull?.GetValue("PackageName"));
        client.Init(key, CallbackObjectName);
        m_isAdvancedToggleOn = Config.IDOrNull?.GetToggle("AppsFlyerAdvanced") ?? false;
        SendLaunchEvent();
    }

    public override void OnPause() => App.Log.Info("SDK>>>>>暂停游戏时间,当前游戏时长:" + PlayTime());

    public override void OnResume() => App.Log.Info("SDK>>>>>恢复游戏时间");

    public override void OnDestroy() => SendTerminateEvent();

    public string GetDeviceID() => client?.GetInstallId();

    /// <summary>The day marker (stored even when the switch keeps the event back), then the launch counter.</summary>
    public void SendLaunchEvent()
    {
        var prefs = App.Preferences;
        string today = DayKey(App.Clock.Now);
        if (!prefs.HasKey(today))
        {
            App.Log.Info("SDK>>>>>玩家今日首次登入游戏:" + today);
            SendEvent("DAU");
            prefs.SetInt(today, 1);
        }
        _startUpTimes = prefs.GetInt(FrameworkPrefKeys.StartUpTimes, 1);
        App.Log.Info("SDK>>>>>游戏启动次数:" + _startUpTimes.ToString(CultureInfo.InvariantCulture));
        if (_startUpTimes == 2) SendEvent("TwiceLoginPlayer");
    }

    public void SendEvent(string eventName, Dictionary<string, string> param = null)
    {
        if (!m_isAdvancedToggleOn)
        {
            App.Log.Info("SDK>>>>>消息发送失败:<color=red>客户端不允许发送</color>");
            return;
        }
        param ??= new Dictionary<string, string>();
        var text = new StringBuilder("  参数:<color=yellow>");
        foreach (var entry in param) text.Append(entry.Key).Append(':').Append(entry.Value).Append("  ");
        client.SendEvent(eventName, param);
        string line = "SDK>>>>>发送消息:<color=green>" + eventName + "</color>";
        if (param.Count > 0) line += text + "</color>";
        App.Log.Info(line);
    }

    /// <summary>The play time of this run; launches 1 to 3 also send it as an event to every analytics adapter. Advances the launch counter.</summary>
    public void SendTerminateEvent()
    {
        string playTime = PlayTime();
        App.Log.Info("SDK>>>>><color=orange>本次游戏时长:" + playTime + "</color>");
        if (_startUpTimes is >= 1 and <= 3)
            SDKManager.Instance.SendEvent(GameTimeEvents[_startUpTimes - 1], new Dictionary<string, string> { ["PlayTime"] = playTime });
        _startUpTimes++;
        App.Preferences.SetInt(FrameworkPrefKeys.StartUpTimes, _startUpTimes);
    }
}
