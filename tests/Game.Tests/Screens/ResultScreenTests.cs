/*
 * Checks the two screens that end a run: what they pay, when restart and the videos can be used,
 * when an interstitial comes and which scene follows. Open starts scene 1 with a given gold and
 * level count and then installs the scripted ads; Pass or Fail ends the run, and a press on a
 * button leaves the screen. Leaving loads a new scene, so tests keep the old GameManager
 * beforehand and wait until another one has taken its place. Gold is compared after that, when the
 * working gold, the store and the save file have to agree.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The level-complete and level-failed screens: payouts, the video and restart rules, interstitials and the way on.</summary>
public sealed class ResultScreenTests : IDisposable
{
    GameTestApp game;
    ScriptedAds ads;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The scene is "1" whatever total is; total sets how many levels the player has come, which
    /// the rules for interstitials, reward boxes and restart go by. The ads field is null until
    /// this has run.
    /// </summary>
    void Open(int gold, int total = 1)
    {
        game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: gold, total: total);
        game.Open("1");
        game.StepSeconds(0.5f);
        ads = ScriptedAds.Install();
    }

    // Leaves through Skip (the next level loads) or Restart (the same level reloads) and returns the gold the
    // new scene starts with, as the store and the save file hold it.
    int GoldAfterLeaving(GameManager old)
    {
        game.StepUntilNewManager(old);
        // Store and file are written separately, so a payout that reached just one of them shows
        // up here.
        Assert.Equal(game.Prefs.GetInt(PrefKeys.gold), game.ReadSave().gold);
        return GameView.Current.gold;
    }

    // The parts of a closed scene build the next one (PartPool): a pop-in cut short must not go on scaling them there.
    [Fact]
    public void A_pop_in_cut_short_by_a_reload_moves_nothing_of_the_next_scene()
    {
        Open(gold: 100);
        var old = game.Manager;
        old.ControlPassView(true);
        game.StepSeconds(0.2f);
        var popping = old.passView.GetComponent<PassView>().panel.SceneObject;
        // Makes sure the pop-in really is under way at 0.2 seconds; otherwise the check after the
        // reload would pass without proving anything.
        Assert.True(TowerRun.Engine.Tweening.Tweens.AnyPlaying(game.App, o => o == popping));
        old.Restart();
        game.StepUntilNewManager(old);

        Assert.False(TowerRun.Engine.Tweening.Tweens.AnyPlaying(game.App, o => o == popping));
    }

    /// <summary>
    /// The video pays coins times multiplier on top of the run's coins: 100 + 12 + 12 * 3 = 148,
    /// and 100 + 7 + 7 * 1 = 114. Restart gives up both, even after a watched video, and ends at
    /// 100.
    /// </summary>
    public static TheoryData<string, int, int, int> Payouts => new()
    {
        // path, coins, multiplier, gold after (from 100)
        { "next", 12, 3, 112 },
        { "video next", 12, 3, 148 },
        { "next", 0, 5, 100 },
        { "video next", 7, 1, 114 },
        { "restart", 12, 3, 100 },
        { "video restart", 12, 3, 100 },
    };

    [Theory, MemberData(nameof(Payouts))]
    public void LevelCompletePaysTheRunAndTheVideoBonus(string path, int coins, int multiplier, int goldAfter)
    {
        Open(gold: 100);
        game.Pass(coins, multiplier);
        var pass = game.PassScreen();
        var gm = game.Manager;
        Assert.Equal("X" + multiplier, pass.beiShu.Value);
        Assert.Equal("+" + coins, pass.txtCurrentGold.Value);
        // The total on the screen already includes the run's coins, before a button is pressed.
        Assert.Equal((100 + coins).ToString(), pass.goldtxt.Value);
        // No "Bonus +0" video without coins; restart says it gives the run's coins back.
        Assert.Equal(coins > 0, pass.Ad.SceneObject.ActiveSelf);
        Assert.Equal(coins > 0 ? $"Restart (lose {coins} coins)" : "Restart", pass.restart.Find("Text").SceneObject.GetComponent<Text>().Value);

        if (path.StartsWith("video"))
        {
            game.Press(pass.Ad);
            game.StepSeconds(0.5f);
            // After the video the label shows the bonus alone, +36 for 12 coins at X3, not the sum
            // of 48.
            Assert.Equal("+" + coins * multiplier, pass.txtCurrentGold.Value);
            Assert.True(pass.isLookAd);
        }
        game.Press(path.EndsWith("next") ? pass.next : pass.restart);

        int after = GoldAfterLeaving(gm);
        Assert.Equal(goldAfter, after);
        Assert.Equal(path.EndsWith("next") ? "2" : "1", game.ActiveScene);
    }

    /// <summary>
    /// Ten is a multiple of five and four is not. The button must be dead as well as grey, so both
    /// are checked.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(10, true)]
    public void RestartIsGreyAndDeadOnEveryFifthLevel(int total, bool grey)
    {
        Open(gold: 0, total: total);
        game.Pass(0, 2);
        var restart = game.PassScreen().restart;

        Assert.Equal(grey ? PassView.RestartGrey : Color.White, restart.SceneObject.GetComponent<Image>().Color);
        Assert.Equal(!grey, restart.SceneObject.GetComponent<Button>().Enabled);
    }

    /// <summary>
    /// Total 3 gives none, total 4 the first one. Skipping a failed level gives none even at 4,
    /// since the player has just sat through a video for it.
    /// </summary>
    [Theory]
    [InlineData("pass next", 3, 0)]
    [InlineData("pass next", 4, 1)]
    [InlineData("pass restart", 3, 0)]
    [InlineData("pass restart", 4, 1)]
    [InlineData("fail restart", 3, 0)]
    [InlineData("fail restart", 4, 1)]
    [InlineData("fail skip", 4, 0)]
    public void InterstitialsComeFromTheFourthLevelOn(string path, int total, int interstitials)
    {
        Open(gold: 0, total: total);
        var gm = game.Manager;
        if (path.StartsWith("pass"))
        {
            game.Pass(1, 2);
            // Level 4 asks for a rating over the screen first; the player says not now.
            if (game.App.Scenes.FindObject("ReviewNotNow") is { ActiveInHierarchy: true } notNow) game.Press(notNow.Transform);
            game.Press(path.EndsWith("next") ? game.PassScreen().next : game.PassScreen().restart);
        }
        else
        {
            game.Fail(1);
            game.Press(path.EndsWith("skip") ? game.FailScreen().skip : game.FailScreen().restart);
        }
        game.StepUntilNewManager(gm);

        Assert.Equal(interstitials, ads.Interstitials);
    }

    /// <summary>
    /// Only a rewarded video moves on to scene 2 and keeps the 8 coins, 100 + 8 = 108. A video
    /// closed early is still reported as ads_skip_work, because it did play; ads_skip_fail is for
    /// having none to show. A null scene means the player stays on the failed screen.
    /// </summary>
    [Theory]
    [InlineData(VideoOutcome.Rewarded, "2", 108, "levelfailtimes_1 ads_skip levelskip_1 ads_skip_work")]
    [InlineData(VideoOutcome.Closed, null, 100, "levelfailtimes_1 ads_skip levelskip_1 ads_skip_work")]
    [InlineData(VideoOutcome.Unavailable, null, 100, "levelfailtimes_1 ads_skip levelskip_1 ads_skip_fail")]
    public void SkippingAFailedLevelTakesAVideoAndKeepsTheRunsCoins(VideoOutcome outcome, string nextScene, int gold, string events)
    {
        Open(gold: 100);
        // The outcome has to be set before the press on skip, which asks for the video.
        ads.Next = outcome;
        var gm = game.Manager;
        game.Fail(8);
        var fail = game.FailScreen();
        Assert.True(fail.title.ActiveSelf);

        game.Press(fail.skip);

        Assert.Equal(events, string.Join(" ", ads.Events));
        if (nextScene != null)
        {
            Assert.Equal(gold, GoldAfterLeaving(gm));
            Assert.Equal(nextScene, game.ActiveScene);
            return;
        }
        game.StepSeconds(1f);
        // The same manager after a second means that no scene was loaded.
        Assert.Same(gm, GameManager.instance);
        // Skip comes back after a video closed early, but stays off when there was none. Restart
        // is open either way, so the player is not stuck.
        Assert.Equal(outcome == VideoOutcome.Closed, fail.skip.SceneObject.GetComponent<Button>().Enabled);
        Assert.True(fail.restart.SceneObject.GetComponent<Button>().Enabled);
    }

    [Fact]
    public void RestartingAFailedLevelReloadsItWithoutTheRunsCoins()
    {
        Open(gold: 100);
        var gm = game.Manager;
        game.Fail(8);

        game.Press(game.FailScreen().restart);

        // The 8 coins of the failed run are gone: 100, where skipping by video would leave 108.
        Assert.Equal(100, GoldAfterLeaving(gm));
        Assert.Equal("1", game.ActiveScene);
        Assert.Equal("levelfailtimes_1 levelrestarttimes_1", string.Join(" ", ads.Events));
    }

    [Fact]
    public void VideoClosedEarlyOnTheLevelCompleteScreenLeavesTheButtonToTryAgain()
    {
        Open(gold: 0);
        ads.Next = VideoOutcome.Closed;
        game.Pass(5, 3);
        var pass = game.PassScreen();

        game.Press(pass.Ad);

        Assert.False(pass.isLookAd);
        Assert.True(pass.Ad.SceneObject.GetComponent<Button>().Enabled);
        // Still the run's own 5 coins; a rewarded video at X3 would show +15.
        Assert.Equal("+5", pass.txtCurrentGold.Value);
        Assert.Equal("ads_victory ads_victory_work", string.Join(" ", ads.Events));
    }

    // Every fifth level the reward boxes come first; going on from them to the level-complete screen keeps the
    // coins of the run in the working gold.
    [Fact]
    public void CoinsOfARunOnAFifthLevelSurviveTheRewardBoxes()
    {
        Open(gold: 100, total: 5);
        var gm = game.Manager;
        // Stops at the reward boxes instead of going on to the level-complete screen.
        game.Pass(3, 2, throughBoxes: false);
        Assert.True(gm.rewardView.ActiveSelf);

        // No box opened: the keys are dropped, and no-thanks shows once the end buttons are in.
        var boxes = gm.rewardView.GetComponent<RewardView>();
        // With keys left the end buttons would not come, so the keys are taken away instead of
        // opening three boxes.
        boxes.clickNum = 0;
        game.StepSeconds(RewardView.ButtonDelay + 3.5f);
        game.Press(boxes.thanks);
        game.StepSeconds(1.2f);
        Assert.True(gm.passView.ActiveSelf);
        // 100 + 3, although the level-complete screen opened later than usual. The run's coins
        // must be neither lost on the way through the boxes nor added twice.
        Assert.Equal(103, GameView.Current.gold);
        game.Press(game.PassScreen().next);

        Assert.Equal(103, GoldAfterLeaving(gm));
        // Moving on raises the level count from 5 to 6.
        Assert.Equal(6, game.Prefs.GetInt(PrefKeys.TotalIndex));
    }
}
