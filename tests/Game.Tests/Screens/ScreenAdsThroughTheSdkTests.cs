/*
 * Runs the screens' video offers through the game's own ad code and the desktop ad network, where
 * the other screen tests use ScriptedAds. Open picks whether the network has videos before the
 * scene starts, then waits long enough for one to load. Results are read from the screens and from
 * the file of reported events.
 */
using tavik.sdk;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Clients;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The screens' videos and events through the real advertising policy and the desktop ad network.</summary>
public sealed class ScreenAdsThroughTheSdkTests : IDisposable
{
    GameTestApp game;

    public void Dispose() => game?.Dispose();

    void Open(AdNetworkMode mode)
    {
        game = GameTestApp.Start(scene: null);
        // Set before the scene opens, so that the network's first load already follows this mode.
        SdkClients.Current.AdMode = mode;
        game.WriteSave(gold: 100);
        game.Open("1");
        game.StepSeconds(DesktopAdNetwork.LoadDelay + 0.5f); // the network loads its video
    }

    /// <summary>
    /// Reads the event names in the order they were written, for the whole run of the app, so
    /// callers have to look for or filter the ones they mean.
    /// </summary>
    List<string> Events() =>
        JsonLinesFile.Read(Path.Combine(game.PersistentPath, JsonLinesAttribution.FileName)).Select(r => r.GetProperty("event").GetString()).ToList();

    [Fact]
    public void AVideoWatchedToTheEndPaysTheLevelBonus()
    {
        Open(AdNetworkMode.Ok);
        game.Pass(4, 3);
        var pass = game.PassScreen();

        game.Press(pass.Ad);
        Assert.True(AdManager.instance.isPlayingAd);
        game.StepSeconds(DesktopAdNetwork.RewardedVideoLength + 0.2f);
        // The video has to run its full length first, and the bonus is there once it has been
        // closed.
        game.Press(game.App.Scenes.FindObject("AdClose").Transform);
        game.Step(3); // the network hands the close over on its next frame
        Assert.True(pass.isLookAd);
        game.StepSeconds(1f);
        game.Press(pass.next);

        // 100 to start with, 4 coins of the run and 4 * 3 = 12 for the video make 116.
        Assert.Equal(100 + 4 + 12, game.Prefs.GetInt(PrefKeys.gold));
        Assert.Contains("ads_victory", Events());
        Assert.Contains("ads_victory_work", Events());
    }

    // Every video offer looks grey while no video is ready, and a press says why nothing plays.
    [Theory]
    [InlineData(AdNetworkMode.NoFill, false)]
    [InlineData(AdNetworkMode.Ok, true)]
    public void VideoButtonsAreGreyWithoutAVideoAndAPressSaysSo(AdNetworkMode mode, bool ready)
    {
        Open(mode);
        var home = GameView.Current;
        // With 100 gold the upgrade cannot be paid for, so its card offers a video and takes part
        // in the same grey rule.
        var card = home.cubeUp.Transform.GetChild(1).GetChild(1).SceneObject.GetComponent<Image>();
        Assert.True(card.Enabled, "100 gold is short of the upgrade: the card offers a video");
        Assert.Equal(ready ? UiKit.Video : VideoReadyLook.NotReady, card.Color);

        game.Pass(4, 3);
        var ad = game.PassScreen().Ad.SceneObject.GetComponent<Image>();
        Assert.Equal(ready ? UiKit.Video : VideoReadyLook.NotReady, ad.Color);
        if (ready) return;
        game.Press(game.PassScreen().Ad);
        var notice = game.App.Scenes.FindObject(Notice.ObjectName);
        Assert.NotNull(notice);
        Assert.Equal(ScreenAds.NoVideoNotice, notice.GetComponentInChildren<Text>().Value);
        game.StepSeconds(3f);
        Assert.Null(game.App.Scenes.FindObject(Notice.ObjectName));
    }

    [Fact]
    public void WithNoVideoTheSkipButtonStaysOffAndTheFailureIsReported()
    {
        Open(AdNetworkMode.NoFill);
        game.Fail(2);
        var fail = game.FailScreen();

        game.Press(fail.skip);

        Assert.False(fail.skip.SceneObject.GetComponent<Button>().Enabled);
        // Other events reach the same file, so they are filtered out; what is left must match in
        // order too.
        Assert.Equal(new[] { "levelfailtimes_1", "ads_skip", "levelskip_1", "ads_skip_fail" },
            Events().Where(e => e.StartsWith("level") || e.StartsWith("ads_")).ToArray());
    }
}
