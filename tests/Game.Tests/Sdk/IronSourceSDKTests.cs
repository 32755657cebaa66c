/*
 * Tests the IronSourceSDK adapter against a ScriptedAdClient, which records the calls it gets and
 * lets a test raise the ad network's events and set its readiness answers. A test makes a request,
 * raises events in a chosen order, and compares the client's calls, the adapter's status and the
 * results its callback heard. Some requests go straight to the adapter and others through h.Sdk,
 * the manager in front of it, since the manager can refuse a request before the adapter sees it.
 * Start-up already asks for one interstitial, so the load counts begin at 1.
 */
using tavik.sdk;
using TowerRun.Game.Clients;
using TowerRun.Game.Tests.Support;
using static tavik.sdk.Ads.IronSourceSDK;

namespace TowerRun.Game.Tests.Sdk;

public sealed class IronSourceSDKTests : IDisposable
{
    readonly SdkHarness h = SdkHarness.Start();
    readonly IronSourceSDK ad;
    ScriptedAdClient Client => h.Ads;

    /// <summary>
    /// The adapter is picked by position, so a change in the order of Adapters makes this cast
    /// fail.
    /// </summary>
    public IronSourceSDKTests() => ad = (IronSourceSDK)h.Sdk.Adapters[1];

    public void Dispose() => h.Dispose();

    static readonly AdError Failure = new(509, "no fill");

    // Banner scripts: S show, H hide, L the client's loaded event, F its load failure.
    [Theory]
    [InlineData("S S L", "LoadBanner DisplayBanner", ADStatus.Ready)]
    [InlineData("S H L", "LoadBanner HideBanner", ADStatus.Ready)]
    [InlineData("S F S", "LoadBanner LoadBanner", ADStatus.Loading)]
    [InlineData("S L H S", "LoadBanner DisplayBanner HideBanner DisplayBanner", ADStatus.Ready)]
    public void BannerLoadsOnceAndShowsOrHidesAsLastAskedWhenItArrives(string script, string calls, ADStatus end)
    {
        // Drops the calls made at start-up, so the comparison covers the script alone.
        Client.Calls.Clear();
        // In "S S L" the second show finds a load under way and adds no call, and the loaded event
        // then displays once. In "S H L" the hide came last, so the arriving banner is hidden. In
        // "S F S" the failure ends the first load, so the next show starts another.
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "S": ad.ShowBanner(); break;
                case "H": ad.HideBanner(); break;
                case "L": Client.RaiseBannerLoaded(); break;
                case "F": Client.RaiseBannerLoadFailed(Failure); break;
            }
        }
        Assert.Equal(calls, string.Join(' ', Client.Calls));
        Assert.Equal(end, ad.BannerStatus);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RewardedVideoReportsDisplayRewardedDismissInOrderEvenWhenTheRewardComesAfterTheClose(bool rewardAfterClose)
    {
        Client.OfferRewardedVideo();
        var heard = new List<RewardedVideoResult>();
        h.Sdk.ShowRewardedVideo(heard.Add);
        Assert.Equal("ShowRewardedVideo", Client.Calls[^1]);
        Assert.Equal(ADStatus.Ready, ad.RewardedVideoStatus); // Playing only from the opened event

        Client.RaiseRewardedVideoOpened();
        Assert.Equal(ADStatus.Playing, ad.RewardedVideoStatus);
        // The client has no further video, which is why the status ends as NotReady and not Ready.
        Client.RewardedVideoAvailableAnswer = false;
        if (!rewardAfterClose) Client.RaiseRewardedVideoRewarded(new AdPlacement("p", "r", 1));
        Client.RaiseRewardedVideoClosed();
        if (rewardAfterClose) Client.RaiseRewardedVideoRewarded(new AdPlacement("p", "r", 1));
        // The close alone must not report DISMISS: it is held until the next update so that a
        // reward arriving after the close can still be heard before it.
        Assert.DoesNotContain(RewardedVideoResult.DISMISS, heard);

        h.Sdk.OnUpdate(); // the adapter's next per-frame step
        Assert.Equal(new[] { RewardedVideoResult.DISPLAY, RewardedVideoResult.REWARDED, RewardedVideoResult.DISMISS }, heard);
        // The handler has been let go, so a later event cannot reach this caller.
        Assert.False(ad.HasRewardedVideoHandler);
        Assert.Equal(ADStatus.NotReady, ad.RewardedVideoStatus);
        Assert.Equal(1, h.AnalyticsEvents().Count(e => e == "RWDNum"));
    }

    [Fact]
    public void RewardedRequestsWithNothingReadyOrAnInterstitialPlayingAreRefusedAtOnce()
    {
        var heard = new List<RewardedVideoResult>();
        ad.ShowRewardedVideo(heard.Add);
        Assert.True(h.Logged("SDK>>>>>激励广告播放失败:广告未准备好"));

        Client.OfferRewardedVideo();
        Client.LoadInterstitialNow();
        ad.ShowInterstitial(_ => { });
        // The interstitial counts as playing from this event. A rewarded video is on offer by now,
        // so the refusal below is due to the other ad and not to a missing one.
        Client.RaiseInterstitialShowSucceeded();
        ad.ShowRewardedVideo(heard.Add);
        Assert.True(h.Logged("SDK>>>>>激励广告播放失败:正在播放其他广告"));
        Assert.Equal(new[] { RewardedVideoResult.UNAVAILABLE, RewardedVideoResult.UNAVAILABLE }, heard);
        Assert.DoesNotContain("ShowRewardedVideo", Client.Calls);
    }

    [Fact]
    public void InterstitialShowFailureReportsUnavailableAndTakesTheClientsAnswer()
    {
        Assert.Equal(ADStatus.Loading, ad.InterstitialStatus); // loaded at start-up
        Client.LoadInterstitialNow();
        var heard = new List<InterstitialResult>();
        ad.ShowInterstitial(heard.Add);
        // After the failed show the adapter takes its status from the client's answer, so this has
        // to be set before the event is raised.
        Client.InterstitialReadyAnswer = false;
        Client.RaiseInterstitialShowFailed(Failure);

        Assert.Equal(new[] { InterstitialResult.UNAVAILABLE }, heard);
        Assert.Equal(ADStatus.NotReady, ad.InterstitialStatus);
        Assert.True(h.Logged("SDK>>>>>插屏广告显示失败:" + Failure));
    }

    [Fact]
    public void AnInterstitialCloseStartsTheNextLoadWithOrWithoutAPendingCaller()
    {
        Client.LoadInterstitialNow();
        var heard = new List<InterstitialResult>();
        ad.ShowInterstitial(heard.Add);
        // With none ready after the close, the adapter has to load again.
        Client.InterstitialReadyAnswer = false;
        Client.RaiseInterstitialShowSucceeded();
        Client.RaiseInterstitialClosed();
        Assert.Equal(new[] { InterstitialResult.DISPLAY, InterstitialResult.DISMISS }, heard);
        // One load from start-up and one from the close.
        Assert.Equal(2, Client.Count("LoadInterstitial"));
        Assert.Equal(new[] { "INTNum" }, h.AnalyticsEvents().Where(e => e == "INTNum"));

        Client.LoadInterstitialNow();
        Client.InterstitialReadyAnswer = false;
        // No callback is pending this time, yet the close must still start a load, the third.
        Client.RaiseInterstitialClosed(); // a close no request waits for
        Assert.Equal(3, Client.Count("LoadInterstitial"));
        Assert.Equal(ADStatus.Loading, ad.InterstitialStatus);
    }

    [Fact]
    public void AfterAFailedInterstitialLoadRequestsThroughTheManagerNeverReachTheAdapter()
    {
        Client.RaiseInterstitialLoadFailed(Failure);
        var heard = new List<InterstitialResult>();
        for (int i = 0; i < 3; i++) h.Sdk.ShowInterstitial(heard.Add);

        // Each request is answered, but the count of one load below is the start-up's, and the
        // line the adapter logs for a request is missing: the manager turned them away itself.
        Assert.Equal(3, heard.Count(r => r == InterstitialResult.UNAVAILABLE));
        Assert.Equal(1, Client.Count("LoadInterstitial"));
        Assert.False(h.Logged("SDK>>>>>请求播放插屏广告"));
    }

    [Fact]
    public void TheSimulatorCompletesDirectRequestsButThroughTheManagerEverythingIsUnavailable()
    {
        var sim = new ADSimulatorSDK();
        var heard = new List<RewardedVideoResult>();
        sim.ShowRewardedVideo(heard.Add);
        // The simulator finishes inside the call and reports no DISPLAY, only the reward and the
        // dismissal.
        Assert.Equal(new[] { RewardedVideoResult.REWARDED, RewardedVideoResult.DISMISS }, heard);
        var interstitial = new List<InterstitialResult>();
        sim.ShowInterstitial(interstitial.Add);
        Assert.Equal(new[] { InterstitialResult.DISMISS }, interstitial);
        // Nothing is ever offered as available, although the direct requests above completed.
        Assert.False(sim.IsRewardedVideoAvailable() || sim.IsInterstitialAvailable() || sim.IsBannerAvailable() || sim.IsDisplayingAD());
        Assert.True(h.Logged("TODO >> 模拟 ShowRewardedVideo"));
    }
}
