/*
 * Checks the adapter between the cross-promotion module and the SDK layer, first by its
 * translation of results, then by one pass from a regained focus to a closed panel. The second
 * test runs the module against an in-process promotion server, so loading has to be stepped to its
 * end before the focus can bring up a panel.
 */
using tavik.sdk.Recommend;
using tavik.sdk;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;
using TowerRun.Tools.PromoServer;
using SdkResult = tavik.sdk.RecommendResult;

namespace TowerRun.Game.Tests.Sdk.Recommend;

public class AppRecommendSDKTests
{
    [Theory]
    [InlineData(tavik.sdk.Recommend.RecommendResult.none, SdkResult.NONE)]
    [InlineData(tavik.sdk.Recommend.RecommendResult.show, SdkResult.DISPLAY)]
    [InlineData(tavik.sdk.Recommend.RecommendResult.close, SdkResult.DISMISS)]
    [InlineData(tavik.sdk.Recommend.RecommendResult.click, SdkResult.CLICK)]
    public void Results_map_onto_the_layer_s_own(tavik.sdk.Recommend.RecommendResult result, SdkResult expected) =>
        Assert.Equal(expected, AppRecommendSDK.Map(result));

    [Fact]
    public async Task Regaining_the_focus_shows_a_panel_through_the_manager_which_hides_the_banner_until_it_closes()
    {
        await using var server = await PromoServerHost.StartAsync();
        using var h = SdkHarness.Start();
        GameContent.Install(h.App, new GameSettings { PromoServer = server.BaseUrl });
        // Marks the install's first request as made; a first request shows nothing, and the focus
        // change below would then bring no panel.
        h.App.Preferences.SetInt(AppRecommend.RecommendRequestedKey, 1);
        var sdk = h.Sdk;
        Assert.IsType<AppRecommendSDK>(sdk.Adapters[^1]);
        var recommend = AppRecommend.Instance;
        Assert.NotNull(recommend.GetComponent<ARManager>());
        BackgroundSteps.StepUntil(h.Test, () => recommend.isLoaded, "loading");

        sdk.ShowBanner();
        Assert.True(sdk.HasBanner());
        h.App.SetFocus(false);
        h.App.SetFocus(true);
        Assert.True(recommend.isShow);
        Assert.False(sdk.HasBanner());

        recommend.uiRecommend.CloseRecommend();
        // Steps slightly past the slide's length so that its last frame has run before the state
        // is read.
        h.Test.StepSeconds(UIRecommend.SlideSeconds + 0.05f);
        Assert.False(recommend.isShow);
        Assert.True(sdk.HasBanner());
    }
}
