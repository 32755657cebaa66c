using tavik.sdk;
using TowerRun.Engine.UI;
using TowerRun.Game.Clients;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Clients;

public sealed class DesktopAdNetworkTests : IDisposable
{
    SdkHarness h;
    AdManager policy;
    readonly List<string> heard = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Has to come first in each test: the harness and the policy are null until then, and Dispose
    /// needs the harness. Waiting slightly longer than LoadDelay lets the first ads finish loading.
    /// </summary>
    DesktopAdNetwork Start(AdNetworkMode mode)
    {
        h = SdkHarness.Start(desktopAds: mode);
        policy = AdManager.instance;
        h.Test.StepSeconds(DesktopAdNetwork.LoadDelay + 0.1f);
        return (DesktopAdNetwork)SdkClients.Current.Ads;
    }

    void AskForVideo() => policy.ShowRewardedVideo(() => heard.Add("reward"), () => heard.Add("display"), () => heard.Add("failed"), () => heard.Add("noReward"));

    bool Shown(string name) => h.App.Scenes.FindObject(name) != null;

    /// <summary>
    /// The ad can be closed in both cases, but 5.1 s pays the reward and 2 s does not. "display"
    /// comes first either way.
    /// </summary>
    [Theory]
    [InlineData(5.1f, "display reward")]
    [InlineData(2f, "display noReward")]
    public void ARewardedVideoPaysOnlyWhenWatchedToTheEnd(float watchSeconds, string expected)
    {
        var network = Start(AdNetworkMode.Ok);
        Assert.True(h.Sdk.IsRewardedVideoAvailable());
        AskForVideo();
        h.Step();
        Assert.True(Shown("AdRewardedVideo"));
        Assert.True(EventSystem.IsPointerOverUi()); // the game gets no pointer while the ad shows

        h.Test.StepSeconds(watchSeconds);
        h.Tap("AdClose");
        h.Step();

        Assert.Equal(expected, string.Join(' ', heard));
        Assert.Null(network.Screen);
        Assert.False(h.Sdk.IsRewardedVideoAvailable()); // the next one loads after a delay
        h.Test.StepSeconds(DesktopAdNetwork.LoadDelay + 0.1f);
        Assert.True(h.Sdk.IsRewardedVideoAvailable());
    }

    [Fact]
    public void AnInterstitialCanBeClosedAfterTwoSeconds()
    {
        var network = Start(AdNetworkMode.Ok);
        h.Test.StepSeconds(15f);
        policy.ShowInterstitial(() => heard.Add("dismiss"), () => heard.Add("display"));
        h.Step();
        Assert.Equal(new[] { "display" }, heard);
        Assert.False(Shown("AdClose"));
        h.Test.StepSeconds(DesktopAdNetwork.InterstitialCloseDelay);
        Assert.True(Shown("AdClose"));

        h.Tap("AdClose");
        Assert.Equal(new[] { "display", "dismiss" }, heard);
        Assert.Null(network.Screen);
        Assert.True(h.Logged("SDK>>>>>关闭插屏广告"));
    }

    [Fact]
    public void TheBannerIsAStripAtTheBottomOnceLoaded()
    {
        var network = Start(AdNetworkMode.Ok);
        h.Sdk.ShowBanner();
        // Asking for the banner only begins its loading, so it is not up until the delay has
        // passed.
        Assert.False(network.IsBannerShown);
        h.Test.StepSeconds(DesktopAdNetwork.LoadDelay + 0.1f);
        Assert.True(network.IsBannerShown);
        var strip = ((RectTransform)network.Banner.Transform).ScreenRect;
        // The smaller of the two edges is the bottom one whichever way the rectangle runs, and it
        // must lie at 0 to one decimal.
        Assert.Equal(0f, MathF.Min(strip.YMin, strip.YMax), 1);
        h.Sdk.HideBanner();
        Assert.False(network.IsBannerShown);
    }

    /// <summary>
    /// Whether nothing loads or showing fails, the game still gets an answer: "failed" for the
    /// video and "dismiss" for the interstitial, so a flow waiting on either can go on.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkMode.NoFill, "SDK>>>>>插屏广告加载失败:")]
    [InlineData(AdNetworkMode.Fail, "SDK>>>>>激励广告显示失败:")]
    public void NoFillAndFailureEndInTheFailureCallbacks(AdNetworkMode mode, string logged)
    {
        var network = Start(mode);
        h.Test.StepSeconds(15f);
        AskForVideo();
        h.Step();
        policy.ShowInterstitial(() => heard.Add("dismiss"));
        h.Step();

        Assert.Equal(new[] { "failed", "dismiss" }, heard);
        Assert.Null(network.Screen);
        Assert.Contains(h.Log, m => m.Text.StartsWith(logged, StringComparison.Ordinal));
    }
}
