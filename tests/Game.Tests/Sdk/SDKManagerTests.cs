/*
 * Tests which adapters the SDK manager creates, in what order, and when it passes a call on or
 * answers it itself. Each test starts a harness, reaches the manager through it, and compares the
 * reported results with what arrived at the ad client, the log or a scripted cross-promotion
 * adapter.
 */
using tavik.sdk;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Sdk;

public sealed class SDKManagerTests : IDisposable
{
    /// <summary>
    /// Assigned inside each test because the configurations differ; Dispose relies on it, so a new
    /// test must start a harness too.
    /// </summary>
    SdkHarness h;

    public void Dispose() => h.Dispose();

    /// <summary>A cross-promotion adapter whose results the test reports.</summary>
    sealed class ScriptedRecommend : SDKBase, IAR
    {
        /// <summary>
        /// Kept instead of called, so the test decides when a result is reported and which one.
        /// </summary>
        public Action<RecommendResult> pending;
        public int requests;
        public void ShowRecommend(Action<RecommendResult> callback)
        {
            requests++;
            pending = callback;
        }
    }

    ScriptedRecommend StartWithRecommend()
    {
        h = SdkHarness.Start();
        var recommend = new ScriptedRecommend();
        // The factory has to be in place before the manager is first reached, because that access
        // already starts it and creates the adapters.
        SDKManager.RecommendAdapterFactory = () => recommend;
        h.Sdk.OnInit();
        return recommend;
    }

    /// <summary>
    /// With analytics, its adapter comes fourth, ahead of AppRecommendSDK; without it, the others
    /// keep their order.
    /// </summary>
    public static TheoryData<string, string[]> Configurations => new()
    {
        { SdkHarness.FullConfig, new[] { "DebugLogSDK", "IronSourceSDK", "AndroidGameCenter", "AppsFlyerAnalyticsSDK", "AppRecommendSDK" } },
        { """{ "kv": [ { "key": "AppsFlyerKey", "value": "" } ] }""", new[] { "DebugLogSDK", "IronSourceSDK", "AndroidGameCenter", "AppRecommendSDK" } },
        { """{ "kv": [] }""", new[] { "DebugLogSDK", "IronSourceSDK", "AndroidGameCenter", "AppRecommendSDK" } },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void OneSetOfAdaptersInTheFixedOrderWithAnalyticsOnlyWhenKeyed(string config, string[] order)
    {
        h = SdkHarness.Start(config);
        var sdk = h.Sdk; // the first access starts it
        // Starts the manager a second time; the checks below would find doubled adapters if that
        // were not harmless.
        sdk.OnInit();

        Assert.Equal(order, sdk.Adapters.Select(a => a.GetType().Name));
        Assert.Equal(order.Contains("AppsFlyerAnalyticsSDK") ? 1 : 0, sdk.AnalyticsAdapters.Count);
        // Every adapter registered its mediator before any of them started: the facade kept the first, the log adapter.
        Assert.Same(sdk.Adapters[0], tavik.mvc.Facade.getInstance().RetrieveMediator(SDKBase.SDKName));
        Assert.Equal(3, h.Ads.Calls.Count(c => c.StartsWith("Init ", StringComparison.Ordinal)));

        // Starting up may send events of its own, so only the difference from here on counts.
        int before = h.AnalyticsEvents().Count;
        sdk.SendEvent("Probe");
        Assert.Equal(order.Contains("AppsFlyerAnalyticsSDK") ? before + 1 : before, h.AnalyticsEvents().Count);
    }

    [Fact]
    public void AMalformedConfigurationIsLoggedOnceAndEveryAdapterButAnalyticsStillStarts()
    {
        // This is valid JSON, but kv is a number where a list of entries belongs.
        h = SdkHarness.Start("""{ "kv": 5 }""");
        h.Test.ExpectError("going on without per-platform configuration");
        var sdk = h.Sdk;
        sdk.OnInit();
        h.Step();

        Assert.Equal(new[] { "DebugLogSDK", "IronSourceSDK", "AndroidGameCenter", "AppRecommendSDK" }, sdk.Adapters.Select(a => a.GetType().Name));
        Assert.Equal(3, h.Ads.Calls.Count(c => c.StartsWith("Init ", StringComparison.Ordinal)));
        Assert.Single(h.Test.Errors);
    }

    [Fact]
    public void WithoutNetworkAdsAreRefusedInsideTheCallAndTheAdapterIsNotAsked()
    {
        h = SdkHarness.Start();
        var sdk = h.Sdk;
        // Both ads are made ready first, so the missing network is the only reason left for a
        // refusal.
        h.Ads.OfferRewardedVideo();
        h.Ads.LoadInterstitialNow();
        h.Network = false;

        var rewarded = new List<RewardedVideoResult>();
        var interstitial = new List<InterstitialResult>();
        sdk.ShowRewardedVideo(rewarded.Add);
        sdk.ShowInterstitial(interstitial.Add);
        sdk.ShowBanner();

        // No frame has been stepped since the calls, so the results must have been reported inside
        // them.
        Assert.Equal(new[] { RewardedVideoResult.UNAVAILABLE }, rewarded);
        Assert.Equal(new[] { InterstitialResult.UNAVAILABLE }, interstitial);
        Assert.DoesNotContain("ShowRewardedVideo", h.Ads.Calls);
        Assert.DoesNotContain("LoadBanner", h.Ads.Calls);
        Assert.False(sdk.HasBanner());
        sdk.NotificationMessage("no push adapter", new DateTime(2026, 1, 1), false); // nothing to reach, nothing thrown
    }

    [Fact]
    public void AGamesServiceScreenSkipsExactlyOneCrossPromotionRequest()
    {
        var recommend = StartWithRecommend();
        var heard = new List<RecommendResult>();

        h.Sdk.ShowLeaderboard();
        // The leaderboard makes the manager drop this request, and dropping it uses up the skip,
        // so the next one goes through.
        h.Sdk.ShowRecommend(heard.Add);
        Assert.Equal(0, recommend.requests);
        h.Sdk.ShowRecommend(heard.Add);
        Assert.Equal(1, recommend.requests);
        // Neither request reports anything: the dropped one stays silent, and the scripted adapter
        // is still holding the callback of the other.
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBannerMakesWayForACrossPromotionPanelAndComesBackOnlyIfItWasUp(bool bannerUp)
    {
        var recommend = StartWithRecommend();
        if (bannerUp) h.Sdk.ShowBanner();
        var heard = new List<RecommendResult>();
        h.Sdk.ShowRecommend(heard.Add);

        recommend.pending(RecommendResult.DISPLAY);
        Assert.False(h.Sdk.HasBanner());
        // The hide request goes out once in both cases, even when no banner was up.
        Assert.Equal(1, BannerRequests("SDK>>>>>隐藏Banner广告"));
        recommend.pending(RecommendResult.DISMISS);

        Assert.Equal(new[] { RecommendResult.DISPLAY, RecommendResult.DISMISS }, heard);
        Assert.Equal(bannerUp, h.Sdk.HasBanner());
        // With a banner up, the first request is the test's own and the second is the manager's
        // after DISMISS. Without one, a count of 1 would mean that a banner appeared which nobody
        // had asked for.
        Assert.Equal(bannerUp ? 2 : 0, BannerRequests("SDK>>>>>请求播放Banner广告"));
    }

    int BannerRequests(string line) => h.Log.Count(m => m.Text == line);

    [Fact]
    public void ACrossPromotionRequestWhileAnAdIsOnScreenShowsNothing()
    {
        var recommend = StartWithRecommend();
        h.Ads.OfferRewardedVideo();
        h.Sdk.ShowRewardedVideo(_ => { });
        // The opened event reports the ad as on screen, and the request that follows must end in
        // the manager without reaching the adapter.
        h.Ads.RaiseRewardedVideoOpened();

        h.Sdk.ShowRecommend(_ => { });
        Assert.Equal(0, recommend.requests);
    }
}
