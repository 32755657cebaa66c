/*
 * Checks when AdManager lets an ad through and which callbacks the caller gets, against a scripted
 * ad network held by SdkHarness. A test makes ads available, advances game time, calls the policy
 * and then raises the network's events by hand in the order a real ad would send them. The
 * network's Calls list shows what was requested, and heard collects the callbacks in the order
 * they fire. Reading AdManager.instance starts the layer, so it has to come before time is played.
 */
using tavik.sdk;
using TowerRun.Game.Clients;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Sdk;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the quitting test replaces it with the relaunched harness. xUnit
    /// builds a new instance for each test case, so harness and heard start fresh.
    /// </summary>
    SdkHarness h = SdkHarness.Start();
    readonly List<string> heard = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Starts the layer and runs one frame, which also counts towards adTimeVal.
    /// </summary>
    AdManager Start()
    {
        var policy = AdManager.instance;
        h.Step();
        return policy;
    }

    // Quarter seconds add up exactly in 32 bits, so the comparison at 15 s is the policy's, not rounding's.
    void PlaySeconds(float seconds)
    {
        // The 0.125 margin rounds to whole quarter steps: 15 gives exactly 60 steps, the last one
        // starting at 14.75.
        for (float t = 0f; t + 0.125f <= seconds; t += 0.25f) h.App.Step(0.25f);
    }

    /// <summary>
    /// Offers both kinds, since an interstitial is requested only while a rewarded video is also on
    /// hand.
    /// </summary>
    void Ready()
    {
        h.Ads.OfferRewardedVideo();
        h.Ads.LoadInterstitialNow();
    }

    [Theory]
    [InlineData(15.0f, false)]
    [InlineData(15.1f, true)]
    public void InterstitialsWaitMoreThanFifteenSecondsOfGameTime(float seconds, bool shown)
    {
        // Start() is avoided here: its extra frame would push adTimeVal past the exact 15 seconds
        // under test.
        var policy = AdManager.instance;
        Ready();
        PlaySeconds(15f);
        if (seconds > 15f) h.App.Step(seconds - 15f);
        Assert.Equal(seconds, policy.adTimeVal, 3);

        policy.ShowInterstitial(() => heard.Add("dismiss"), () => heard.Add("display"));
        Assert.Equal(shown, h.Ads.Calls.Contains("ShowInterstitial"));
        if (shown)
        {
            h.Ads.RaiseInterstitialShowSucceeded();
            h.Ads.RaiseInterstitialClosed();
        }
        // A refused request still calls dismiss, at once and without display, so a caller that
        // continues from dismiss is not left waiting.
        Assert.Equal(shown ? new[] { "display", "dismiss" } : new[] { "dismiss" }, heard);
        // Closing the ad restarts the wait from zero.
        if (shown) Assert.Equal(0f, policy.adTimeVal);
    }

    [Fact]
    public void WithoutARewardedVideoOnHandNoInterstitialIsAskedFor()
    {
        var policy = Start();
        h.Ads.LoadInterstitialNow();
        // Well past the 15 second wait, so the missing rewarded video is the only reason left to
        // refuse.
        PlaySeconds(20f);
        policy.ShowInterstitial(() => heard.Add("dismiss"));
        Assert.Equal(new[] { "dismiss" }, heard);
        Assert.DoesNotContain("ShowInterstitial", h.Ads.Calls);
    }

    [Theory]
    [InlineData(true, "display reward")]
    [InlineData(false, "display noReward")]
    public void ARewardedVideoEndsInExactlyOneFinalCallback(bool watched, string expected)
    {
        var policy = Start();
        Ready();
        // Puts some time on the counter, so the reset checked at the end is visible.
        PlaySeconds(3f);
        policy.ShowRewardedVideo(() => heard.Add("reward"), () => heard.Add("display"), () => heard.Add("failed"), () => heard.Add("noReward"));
        h.Ads.RaiseRewardedVideoOpened();
        Assert.True(policy.isPlayingAd);
        policy.ShowRewardedVideo(() => heard.Add("second")); // dropped while one plays
        if (watched) h.Ads.RaiseRewardedVideoRewarded(new AdPlacement("p", "r", 1));
        h.Ads.RaiseRewardedVideoClosed();
        h.Step();

        // Comparing the whole sequence also proves that neither the failed callback nor the
        // dropped second request was heard.
        Assert.Equal(expected, string.Join(' ', heard));
        Assert.False(policy.isPlayingAd);
        Assert.True(policy.adTimeVal < 0.02f); // reset by the close, one frame ago
    }

    [Fact]
    public void WithTheNetworkOffARewardedRequestFailsBeforeTheCallReturns()
    {
        var policy = Start();
        Ready();
        h.Network = false;
        policy.ShowRewardedVideo(() => heard.Add("reward"), failedCb: () => heard.Add("failed"));
        // No frame is stepped in between, so the failure callback must run inside the call itself.
        Assert.Equal(new[] { "failed" }, heard);
        Assert.False(policy.getCanVideo());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void TheBannerIsFirstAskedForOnTheFourthLevel(int totalIndex, bool asked)
    {
        // The level count is set before the layer starts; 3 is the last value without a banner.
        h.App.Preferences.SetInt(PrefKeys.TotalIndex, totalIndex);
        Start().ShowBanner();
        Assert.Equal(asked, h.Ads.Calls.Contains("LoadBanner"));
        Assert.Equal(asked, h.Sdk.HasBanner());
    }

    [Theory]
    [InlineData("interstitial", true)]
    [InlineData("rewarded", false)]
    public void QuittingDuringAnInterstitialSendsItsExitEventAndShutsTheLayerDownOnce(string onScreen, bool exitEvent)
    {
        var policy = Start();
        Ready();
        // 16 seconds clears the 15 second wait, so the interstitial is really shown.
        PlaySeconds(16f);
        if (onScreen == "interstitial")
        {
            policy.ShowInterstitial(null);
            h.Ads.RaiseInterstitialShowSucceeded();
        }
        else
        {
            policy.ShowRewardedVideo(() => { });
            h.Ads.RaiseRewardedVideoOpened();
        }
        // Paths and log are taken now because h points to the new run after the relaunch.
        string analytics = h.AnalyticsPath, outLog = h.Sdk.GetLogFileFullPath();
        var log = h.Log;
        h = h.Relaunch(); // quits; the layer of the new run is not started, so the old log file is still there

        var events = JsonLinesFile.Read(analytics).Select(r => r.GetProperty("event").GetString()).ToList();
        Assert.Equal(exitEvent, events.Contains("exit_interstitial"));
        Assert.Equal(exitEvent, log.Exists(m => m.Text == "播放插屏广告退出"));
        Assert.Single(log, m => m.Text == "SDK>>>>>退出游戏");
        Assert.Single(events, e => e == "FirstGameTime");
        // The terminate line came after the log adapter's own shut-down step and still reached the file.
        Assert.Contains("SDK>>>>><color=orange>本次游戏时长:", File.ReadAllText(outLog));
        // One finished launch moves the counter from 1 to 2, the number of the next launch.
        Assert.Equal(2, h.App.Preferences.GetInt(PrefKeys.startUpTimes));
    }

    [Fact]
    public void TheSceneRootForwardsPauseAndResumeToEveryAdapter()
    {
        Start();
        h.App.SetPaused(true);
        h.App.SetPaused(false);

        // The full filtered list is compared, so a repeated or swapped pause call fails too.
        Assert.Equal(new[] { "Pause True", "Pause False" }, h.Ads.Calls.Where(c => c.StartsWith("Pause", StringComparison.Ordinal)));
        Assert.True(h.Logged("SDK>>>>>暂停播放广告"));
        Assert.True(h.Logged("SDK>>>>>继续播放广告"));
        Assert.Contains(h.Log, m => m.Text.StartsWith("SDK>>>>>暂停游戏时间,当前游戏时长:", StringComparison.Ordinal));
        Assert.True(h.Logged("SDK>>>>>恢复游戏时间"));
    }
}
