/*
 * Checks which analytics events are sent at start, during play and on quitting, mostly by reading
 * back the JSON lines file that carries over from one launch to the next. Launch starts the
 * harness the first time and relaunches it afterwards, sets the clock, starts the layer and plays
 * some seconds. A relaunch quits the running game first, so events sent on quitting can be read
 * only after one more relaunch. The static naming rules are tested directly, without a harness.
 */
using tavik.sdk;
using TowerRun.Game.Clients;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Sdk;

public sealed class AnalyticsTests : IDisposable
{
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Stays null until the first Launch, so tests of static methods start no game and Dispose has
    /// to accept null.
    /// </summary>
    SdkHarness h;

    public void Dispose() => h?.Dispose();

    /// <summary>Starts (or relaunches) at a calendar time, starts the layer as the game does (through its scene root) and plays some game seconds.</summary>
    SdkHarness Launch(DateTime utc, float playSeconds = 0f, string config = SdkHarness.FullConfig)
    {
        // The config counts only for the first start; a relaunch ignores the argument.
        h = h == null ? SdkHarness.Start(config) : h.Relaunch();
        // The clock must be set before the layer starts, because the daily marker is decided at
        // start from the current date.
        h.App.Clock.Set(utc);
        _ = AdManager.instance;
        h.Test.StepSeconds(playSeconds);
        return h;
    }

    List<string> Events() => h.AnalyticsEvents();

    [Fact]
    public void TheDailyMarkerIsSentOncePerCalendarDayAcrossRelaunches()
    {
        Launch(Noon);
        Launch(Noon.AddHours(3));
        // The second launch falls on the same day and adds nothing; the one a day later brings the
        // count to two.
        Assert.Single(Events(), e => e == "DAU");
        Launch(Noon.AddDays(1));
        Assert.Equal(2, Events().Count(e => e == "DAU"));
        Assert.True(h.Logged("SDK>>>>>玩家今日首次登入游戏:" + AppsFlyerAnalyticsSDK.DayKey(h.App.Clock.Now)));
    }

    [Fact]
    public void LaunchesOneToThreeSendTheirPlayTimeTheSecondIsMarkedAndTheCounterAdvances()
    {
        string[] timeEvents = { "FirstGameTime", "SecondGameTime", "ThirdGameTime" };
        // The fourth launch is there to show that play time stops being sent after the third.
        for (int launch = 1; launch <= 4; launch++)
        {
            Launch(Noon, playSeconds: 12.5f);
            Assert.Equal(launch, ((AppsFlyerAnalyticsSDK)h.Sdk.Adapters[3]).StartUpTimes);
            Assert.Equal(launch >= 2 ? 1 : 0, Events().Count(e => e == "TwiceLoginPlayer")); // sent on the second launch only
        }
        // Quits the fourth launch, so a play time wrongly sent by it would be in the file too.
        h = h.Relaunch();

        var records = JsonLinesFile.Read(h.AnalyticsPath);
        var sent = records.Where(r => timeEvents.Contains(r.GetProperty("event").GetString())).ToList();
        Assert.Equal(timeEvents, sent.Select(r => r.GetProperty("event").GetString()));
        Assert.All(sent, r => Assert.Equal("12.50s", r.GetProperty("params").GetProperty("PlayTime").GetString()));
        Assert.Single(records, r => r.GetProperty("event").GetString() == "TwiceLoginPlayer");
        // Four launches have ended, so the stored counter already holds the number of the fifth.
        Assert.Equal(5, h.App.Preferences.GetInt(PrefKeys.startUpTimes));
    }

    [Fact]
    public void WithTheSwitchOffSdkEventsAreDroppedButTheDayIsMarkedAndGameEventsStillGo()
    {
        // Turns the switch off by editing the config text before the first start.
        Launch(Noon, config: SdkHarness.FullConfig.Replace("\"on\": true", "\"on\": false"));
        h.Sdk.SendEvent("RWDNum");
        GameAnalytics.SendAnalyticsString(GameAnalyticsStringKey.ads_cubes);

        Assert.Equal(new[] { "ads_cubes" }, Events());
        // The day is marked under a key made from local time, even though no event was sent for
        // it.
        Assert.True(h.App.Preferences.HasKey(AppsFlyerAnalyticsSDK.DayKey(Noon.ToLocalTime())));
        Assert.True(h.Logged("SDK>>>>>消息发送失败:<color=red>客户端不允许发送</color>"));
    }

    [Fact]
    public void TheSendLineListsParametersOnlyWhenThereAreSome()
    {
        Launch(Noon);
        h.Sdk.SendEvent("Plain");
        h.Sdk.SendEvent("WithMap", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" });
        Assert.True(h.Logged("SDK>>>>>发送消息:<color=green>Plain</color>"));
        // Each pair is followed by two spaces, the last one included.
        Assert.True(h.Logged("SDK>>>>>发送消息:<color=green>WithMap</color>  参数:<color=yellow>a:1  b:2  </color>"));
    }

    /// <summary>
    /// Upper limits belong to their bucket: 5.0 is still exit_in5s and 5.1 falls into the next.
    /// Beyond the last bucket, as with 61, there is no event.
    /// </summary>
    [Theory]
    [InlineData(0.5, "exit_in1s")]
    [InlineData(1.0, "exit_in1s")]
    [InlineData(5.0, "exit_in5s")]
    [InlineData(5.1, "exit_in20s")]
    [InlineData(20.0, "exit_in20s")]
    [InlineData(60.0, "exit_in1main")]
    [InlineData(61.0, null)]
    public void TheExitEventSaysHowSoonThePlayerQuit(double seconds, string expected) =>
        Assert.Equal(expected, GameAnalytics.ExitEvent(seconds));

    [Fact]
    public void QuittingSendsTheExitBucketOfTheGameTimePlayed()
    {
        Launch(Noon, playSeconds: 3f);
        // Reading the instance creates it, so that it exists to send the exit event when the
        // relaunch quits this run.
        _ = GameAnalytics.instance;
        var log = h.Log;
        h = h.Relaunch();
        // Three seconds lie above 1 and within 5.
        Assert.Contains("exit_in5s", JsonLinesFile.Read(h.AnalyticsPath).Select(r => r.GetProperty("event").GetString()));
        Assert.Contains(log, m => m.Text == "AF : exit_in5s" && m.Level == TowerRun.Engine.Platform.LogLevel.Error);
        Assert.Contains(log, m => m.Text == "Destroy");
    }

    /// <summary>
    /// The x in the template gives way to the level number, wherever it stands and without padding:
    /// levelx_cmp with 7 becomes level7_cmp.
    /// </summary>
    [Theory]
    [InlineData("levelx_cmp", 7, "level7_cmp")]
    [InlineData("levebeginplayerl_x", 12, "levebeginplayerl_12")]
    [InlineData("levelfailtimes_x", 1, "levelfailtimes_1")]
    [InlineData("levelrestarttimes_x", 30, "levelrestarttimes_30")]
    [InlineData("levelskip_x", 105, "levelskip_105")]
    public void LevelFamiliesEndInTheRunningLevel(string template, int level, string sent) =>
        Assert.Equal(sent, GameAnalytics.LevelEvent(template, level));

    [Fact]
    public void TheInstallIdentifierStaysAcrossLaunches()
    {
        Launch(Noon);
        string first = SdkClients.Current.Attribution.GetInstallId();
        Launch(Noon);
        Assert.Equal(first, ((AppsFlyerAnalyticsSDK)h.Sdk.Adapters[3]).GetDeviceID());
        // Records of both launches are in the file, and each must carry the identifier read in the
        // first.
        Assert.All(JsonLinesFile.Read(h.AnalyticsPath), r => Assert.Equal(first, r.GetProperty("installId").GetString()));
    }

    [Fact]
    public void TheSocialNetworkAdapterReportsActivationAtStartAndOnEveryResume()
    {
        Launch(Noon);
        // Built and driven by hand here; OnInit and OnResume each send one activation, which makes
        // the two records counted below.
        var facebook = new FacebookSDK();
        facebook.OnInit();
        facebook.OnResume();

        Assert.True(h.Logged("FacebookSDK init"));
        Assert.True(h.Logged("FacebookSDK ActivateApp"));
        var social = JsonLinesFile.Read(h.AnalyticsPath).Where(r => r.GetProperty("source").GetString() == "social").ToList();
        Assert.Equal(2, social.Count);
        Assert.All(social, r => Assert.Equal("activate_app", r.GetProperty("event").GetString()));
    }
}
