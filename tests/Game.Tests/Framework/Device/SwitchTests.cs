/*
 * Covers TavikUtil's sound, music and vibration switches, the separate vibrate flag, the vibrator
 * requests and the network check. Listener is a mediator that records switch notifications; Listen
 * registers it with the facade after the app has started, so what it hears comes from the test's
 * own changes. Switch values are kept as files in the persistent data path, and a relaunch reads
 * them back.
 */
using tavik;
using tavik.mvc;
using TowerRun.Engine.Testing;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Framework.Device;

public class SwitchTests
{
    sealed class Listener : Mediator
    {
        public readonly List<(string name, object body, string type)> heard = new();
        public Listener() : base("switch-listener") { }
        public override string[] ListNotificationInterests() =>
            new[] { TavikUtil.MSG_SWITCH_SOUND, TavikUtil.MSG_SWITCH_MUSIC, TavikUtil.MSG_SWITCH_VIBRATION };
        public override void HandleNotification(INotification n) => heard.Add((n.name, n.body, n.type));
    }

    static Listener Listen()
    {
        var listener = new Listener();
        Facade.getInstance().RegisterMediator(listener);
        return listener;
    }

    static TavikUtil util => TavikUtil.Instance;

    [Fact]
    public void On_first_launch_every_switch_is_on_and_stored()
    {
        using var test = FrameworkTestApp.Start();
        Assert.Equal((true, true, true, true), (util.SoundEnabled, util.MusicEnabled, util.VibrationEnabled, util.IsVibrateEnabled()));
        // The file name is the key between ls_ and .json, as in ls_sound_switch.json; the files
        // must exist though the test has set nothing.
        foreach (string key in new[] { "sound_switch", "music_switch", "vibration_switch", "_vibrate_" })
            Assert.True(util.IsFileExistInPersistentDataPath("ls_" + key + ".json"), key);
    }

    [Theory]
    [InlineData("sound_switch", "MSG_SWITCH_SOUND")]
    [InlineData("music_switch", "MSG_SWITCH_MUSIC")]
    [InlineData("vibration_switch", "MSG_SWITCH_VIBRATION")]
    public void A_switch_is_stored_and_announced_once_per_change(string key, string message)
    {
        // Not a using declaration, since Relaunch replaces the variable; the relaunched app is
        // disposed by the block below.
        var test = FrameworkTestApp.Start();
        var listener = Listen();
        Action<bool> set = key switch
        {
            "sound_switch" => v => util.SoundEnabled = v,
            "music_switch" => v => util.MusicEnabled = v,
            _ => v => util.VibrationEnabled = v,
        };

        set(true);
        set(false);
        set(false);
        set(true);
        // The first true matches the default and is silent, false is announced, its repeat is
        // silent, and the last true is announced: two notifications from four calls.
        Assert.Equal(new[] { (message, (object)false, (string)null), (message, true, null) }, listener.heard);

        set(false);
        test = FrameworkTestApp.Relaunch(test);
        using (test)
        {
            // The default passed is true, so false can come only from the stored value.
            Assert.False(util.GetItem(key, true));
            // The two switches left alone stay on, so the stored change did not spill over to
            // them.
            int stillOn = (util.SoundEnabled ? 1 : 0) + (util.MusicEnabled ? 1 : 0) + (util.VibrationEnabled ? 1 : 0);
            Assert.Equal(2, stillOn);
        }
    }

    [Fact]
    public void The_vibrate_flag_is_separate_and_silent()
    {
        using var test = FrameworkTestApp.Start();
        var listener = Listen();
        util.SetVibrateEnabled(false);
        Assert.False(util.IsVibrateEnabled());
        Assert.True(util.VibrationEnabled);
        Assert.Empty(listener.heard);
    }

    [Fact]
    public void Vibration_goes_to_the_platform_vibrator_and_haptics_do_nothing()
    {
        using var test = FrameworkTestApp.Start();
        var vibrator = (RecordingVibrator)util.Vibrator;
        util.Vibrate(40L);
        long[] pattern = { 0, 100, 50, 100 };
        util.Vibrate(pattern, 2);
        // Changed after the call to show that the recorded pattern is not this same array.
        pattern[1] = 999;
        util.Vibrate(VibrateType.POP);
        util.TapEngineImpact(TapEngineImpactType.HEAVY);
        util.TapEngineNotification(TapEngineNotificationType.ERROR);
        util.TapEngineSelection();
        util.CancelVibrate();

        var requests = vibrator.Requests.ToArray();
        // Exactly three requests: the POP vibration and the three tap-engine calls leave no trace.
        Assert.Equal(new[] { RecordingVibrator.Kind.Once, RecordingVibrator.Kind.Pattern, RecordingVibrator.Kind.Cancel }, requests.Select(r => r.Kind));
        Assert.Equal(40, requests[0].Milliseconds);
        Assert.Equal(new long[] { 0, 100, 50, 100 }, requests[1].Pattern);
        Assert.Equal(2, requests[1].Repeat);
        Assert.False(util.IsSupportTapEngine());
    }

    [Fact]
    public void The_recorder_keeps_only_the_latest_requests()
    {
        var vibrator = new RecordingVibrator();
        for (int i = 0; i < RecordingVibrator.Capacity + 5; i++) vibrator.Vibrate(i);
        Assert.Equal(RecordingVibrator.Capacity, vibrator.Requests.Count);
        // The values run from 0 to Capacity + 4; the five oldest, 0 to 4, are dropped, so 5 comes
        // first while TotalCount still counts the lot.
        Assert.Equal(5, vibrator.Requests.First().Milliseconds);
        Assert.Equal(RecordingVibrator.Capacity + 5, vibrator.TotalCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Network_reachability_follows_the_platform(bool reachable)
    {
        using var test = FrameworkTestApp.Start(configure: o => o.Device.InternetReachable = () => reachable);
        Assert.Equal(reachable, util.IsNetworkReachability());
    }
}
