/*
 * Checks the nine reward boxes that follow a fifth level: how prizes are drawn and paid, how keys
 * are spent and won back by video, and how the screen is left. OpenBoxes starts a seeded app on
 * level 5 and opens the boxes, and the tests then tap them through the pointer as a player would.
 * To force a case, a test overwrites rewardList or clickNum on the view before it taps. Prizes are
 * read back by the name of the object that lands in the box, and payouts from the working gold and
 * the save file.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The reward boxes of a fifth level, opened through the pointer.</summary>
public sealed class RewardViewTests
{
    /// <summary>
    /// With a data directory given, the save already in it is used and none is written. The fixed
    /// seed makes the draws repeat from run to run. The caller disposes the app.
    /// </summary>
    static GameTestApp OpenBoxes(bool allOwned = false, string dataDirectory = null, int seed = 7)
    {
        var game = GameTestApp.Start(dataDirectory, scene: null, configure: o => o.Seed = seed);
        if (dataDirectory == null) game.WriteSave(gold: 100, level: 5, total: 5);
        // Comes after WriteSave, whose file it replaces, and before Open, which loads the save.
        if (allOwned) OwnEverything(game);
        game.Open("5");
        game.StepSeconds(0.5f);
        game.Manager.ViewSw();
        game.Step();
        return game;
    }

    static void OwnEverything(GameTestApp game)
    {
        var (cubes, roles) = GameTestApp.NewGameLists();
        // False means owned, the opposite of what the name suggests, so this leaves no locked item
        // to win.
        foreach (var e in cubes.Concat(roles)) e.isUnlock = false;
        tavik.TavikUtil.Instance.WriteToPersistentData(GameTestApp.SaveFile, new GameDataJson(100, 5, 5, 0, 0, cubes, roles), false);
    }

    static RewardView View(GameTestApp game) => game.Manager.rewardView.GetComponent<RewardView>();

    /// <summary>
    /// Boxes are numbered from 1 but children from 0, so box 5 is child 4, and its prize is
    /// rewardList[4].
    /// </summary>
    static Transform Box(RewardView view, int n) => view.mainReward.GetChild(n - 1);

    static void Open(GameTestApp game, RewardView view, int n) => Pointer.Tap(game, Box(view, n));

    /// <summary>Waits for the prize and its coins to land.</summary>
    static void WaitForPrize(GameTestApp game) => game.StepSeconds(RewardView.PrizeDelay + 1.5f);

    /// <summary>
    /// The second child of a box holds its prize and is empty until the box has been opened; null
    /// then stands for no prize.
    /// </summary>
    static string Prize(RewardView view, int n) => Box(view, n).GetChild(1).ChildCount > 0 ? Box(view, n).GetChild(1).GetChild(0).SceneObject.Name : null;

    /// <summary>
    /// A share is the weight divided by the sum of weights, so 3 and 1 give 0.75 and 0.25. The
    /// other rows cover a single entry and a zero weight.
    /// </summary>
    public static TheoryData<float[], float[]> DrawCases() => new()
    {
        // weights, share of each index expected over 4000 draws
        { new[] { 1f, 1f }, new[] { 0.5f, 0.5f } },
        { new[] { 1f }, new[] { 1f } },
        { new[] { 3f, 1f }, new[] { 0.75f, 0.25f } },
        { new[] { 0f, 2f, 2f }, new[] { 0f, 0.5f, 0.5f } },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void The_weighted_draw_follows_the_weights(float[] weights, float[] shares)
    {
        using var test = TestApp.Start(configure: o => o.Seed = 12345);
        var counts = new int[weights.Length];
        const int draws = 4000;
        for (int i = 0; i < draws; i++) counts[RewardView.GetRandomWeightedIndex(weights)]++;
        // The margin of 0.025 is 100 of the 4000 draws, about three standard deviations at a share
        // of one half. The seed is fixed, so a result does not change between runs.
        for (int i = 0; i < weights.Length; i++) Assert.InRange(counts[i] / (float)draws, shares[i] - 0.025f, shares[i] + 0.025f);
    }

    [Fact]
    public void Every_fifth_level_opens_nine_numbered_boxes_with_their_prizes_drawn()
    {
        using var game = OpenBoxes();
        var view = View(game);
        Assert.True(game.Manager.rewardView.ActiveInHierarchy);
        Assert.False(game.Manager.gameView.ActiveInHierarchy);
        for (int n = 1; n <= RewardViewLayout.Boxes; n++) Assert.Equal(n.ToString(), Box(view, n).SceneObject.Name);
        Assert.Equal(RewardViewLayout.Boxes, view.rewardList.Count);
        // Prize 0 is an item, and 1 to 7 are gold, with prize k paying GoldAmounts[k - 1].
        Assert.All(view.rewardList, k => Assert.InRange(k, 0, 7));
        Assert.Equal(3, view.clickNum);
    }

    /// <summary>
    /// Both runs use the same seed. The prizes are drawn when the view opens, so opening box 9
    /// first must leave the same nine in place; drawing at the tap would shift them.
    /// </summary>
    [Fact]
    public void The_prizes_do_not_depend_on_the_order_the_boxes_are_opened_in()
    {
        string[] Opened(int[] order)
        {
            using var game = OpenBoxes(allOwned: true);
            var view = View(game);
            // Nine keys open all the boxes without a video.
            view.clickNum = 9;
            foreach (int n in order) Open(game, view, n);
            WaitForPrize(game);
            return Enumerable.Range(1, 9).Select(n => Prize(view, n)).ToArray();
        }

        var forward = Opened(Enumerable.Range(1, 9).ToArray());
        var backward = Opened(Enumerable.Range(1, 9).Reverse().ToArray());
        Assert.Equal(forward, backward);
        // Everything is owned, so even a drawn item has to turn into gold.
        Assert.All(forward, name => Assert.StartsWith("gold", name));
    }

    [Fact]
    public void An_item_prize_with_everything_owned_pays_the_first_gold_prize()
    {
        using var game = OpenBoxes(allOwned: true);
        var view = View(game);
        // Forces an item into box 1, which cannot be given here because none is locked.
        view.rewardList[0] = 0;
        Open(game, view, 1);
        WaitForPrize(game);
        Assert.Equal("gold" + RewardViewLayout.GoldAmounts[0], Prize(view, 1));
        Assert.Equal(100 + RewardViewLayout.GoldAmounts[0], GameView.Current.gold);
        Assert.Equal(100 + RewardViewLayout.GoldAmounts[0], game.ReadSave().gold);
    }

    public static TheoryData<bool> KillCases() => new() { false, true };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void An_item_prize_unlocks_a_locked_item_that_survives_a_relaunch_or_a_kill(bool killed)
    {
        var game = OpenBoxes();
        var view = View(game);
        view.rewardList[4] = 0;
        Open(game, view, 5);
        game.StepSeconds(RewardView.PrizeDelay + 0.1f);
        Assert.Equal("skin", Prize(view, 5));
        var data = GameDataManager.instance.GetGameData();
        // Counts the items with isUnlock false, which are the owned ones. The prize makes the
        // third.
        int owned = data.cubeInfos.Count(e => !e.isUnlock) + data.roleInfos.Count(e => !e.isUnlock);
        Assert.Equal(3, owned);

        // The first app is ended by this call, so the test disposes the one it returns. The item
        // must be in the save file by now, as a kill leaves no chance to write it later.
        var next = Pointer.RelaunchOrKill(game, killed);
        using (next)
        {
            var save = next.ReadSave();
            Assert.Equal(3, save.cubeInfos.Count(e => !e.isUnlock) + save.roleInfos.Count(e => !e.isUnlock));
        }
    }

    [Fact]
    public void A_gold_prize_survives_a_kill_right_after_it_lands()
    {
        var game = OpenBoxes();
        var view = View(game);
        // Prize 7 is the last gold prize and pays GoldAmounts[6].
        view.rewardList[0] = 7;
        Open(game, view, 1);
        WaitForPrize(game);
        using var next = Pointer.RelaunchOrKill(game, killed: true);
        Assert.Equal(100 + RewardViewLayout.GoldAmounts[6], next.ReadSave().gold);
    }

    [Fact]
    public void Keys_run_out_two_videos_give_six_more_and_no_third_is_offered()
    {
        using var game = OpenBoxes(allOwned: true);
        var videos = ScriptedAds.Install(VideoOutcome.Rewarded);
        var view = View(game);
        for (int n = 1; n <= 4; n++) Open(game, view, n); // the fourth has no key left
        Assert.Equal(0, view.clickNum);
        // The tap without a key must not use up the box: its button stays on for when a video has
        // brought new keys.
        Assert.True(Box(view, 4).SceneObject.GetComponent<Button>().Enabled);
        // The end buttons come in after ButtonDelay, and a tap before that would miss them.
        game.StepSeconds(RewardView.ButtonDelay + 3.5f);
        Assert.InRange(view.get.LocalScale.X, 0.99f, 1.1f); // in, and pulsing
        Assert.True(view.get.SceneObject.GetComponent<TowerRun.Engine.Animations.Animation>().IsPlayingClip(UiKit.PassClip));
        Assert.Equal(1f, view.thanks.LocalScale.X, 2);

        Pointer.Tap(game, view.get);
        Assert.Equal(3, view.clickNum);
        Assert.True(view.get.SceneObject.GetComponent<Button>().Enabled);
        Pointer.Tap(game, view.get);
        Assert.Equal(6, view.clickNum);
        game.StepSeconds(0.5f);
        // Two videos took the keys from 0 to 3 to 6; with the second one the offer is used up and
        // its button goes away.
        Assert.False(view.get.SceneObject.ActiveSelf);
        Assert.Equal(2, videos.Videos);
        Assert.Equal(new[] { "ads_boxes", "ads_boxes_work", "ads_boxes", "ads_boxes_work" }, videos.Events);
        Assert.True(game.Manager.rewardView.ActiveInHierarchy);
    }

    /// <summary>
    /// Three keys are added but nine is the most: 5 + 3 = 8, while 7 + 3 stops at 9. A video closed
    /// early gives none and leaves the button on, and with no video it goes off.
    /// </summary>
    public static TheoryData<int, VideoOutcome, int, bool> VideoCases() => new()
    {
        // keys before, video outcome, keys after, more-keys button usable after
        { 0, VideoOutcome.Rewarded, 3, true },
        { 5, VideoOutcome.Rewarded, 8, true },
        { 7, VideoOutcome.Rewarded, 9, true },
        { 0, VideoOutcome.Closed, 0, true },
        { 0, VideoOutcome.Unavailable, 0, false },
    };

    [Theory]
    [MemberData(nameof(VideoCases))]
    public void A_video_adds_three_keys_up_to_nine(int before, VideoOutcome outcome, int after, bool usable)
    {
        using var game = OpenBoxes();
        var videos = ScriptedAds.Install(outcome);
        var view = View(game);
        view.clickNum = before;
        // The button is brought to full size by hand, since the tap comes without waiting for it
        // to pop in.
        view.get.LocalScale = System.Numerics.Vector3.One;
        Pointer.Tap(game, view.get);
        Assert.Equal(after, view.clickNum);
        Assert.Equal(usable, view.get.SceneObject.GetComponent<Button>().Enabled);
        Assert.Equal(outcome == VideoOutcome.Unavailable ? "ads_boxes_fail" : "ads_boxes_work", videos.Events[^1]);
    }

    [Fact]
    public void No_thanks_leads_to_the_level_complete_screen()
    {
        using var game = OpenBoxes();
        ScriptedAds.Install();
        var view = View(game);
        // Three boxes spend the three starting keys, which is what brings in the end buttons.
        for (int n = 1; n <= 3; n++) Open(game, view, n);
        game.StepSeconds(RewardView.ButtonDelay + 3.5f);
        Pointer.Tap(game, view.thanks);
        Assert.False(game.Manager.rewardView.ActiveInHierarchy);
        Assert.True(game.Manager.passView.ActiveInHierarchy);
        Assert.False(game.Manager.gameView.ActiveInHierarchy);
    }
}
