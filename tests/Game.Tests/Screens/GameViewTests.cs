/*
 * Checks the home screen against saves with chosen gold, level and upgrades, then follows it
 * through a purchase, a video, the first touch, a run and a reset. Most tests call Open, which
 * writes the save before the level scene loads and returns the current GameView; those that need
 * other settings or a hand-made save start the game themselves. Results are read through child
 * positions in the view's hierarchy, so reordering those children breaks the tests. Upgrades, gold
 * and resets are also checked in the preferences and the save file, not just on the screen.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The home screen: the level stripe, the upgrades with gold or a video, the first touch and the run progress.</summary>
public sealed class GameViewTests : IDisposable
{
    /// <summary>
    /// Set by Open or by the test itself and disposed after the test; it is still null if the start
    /// failed, hence the null check in Dispose.
    /// </summary>
    GameTestApp game;

    public void Dispose() => game?.Dispose();

    GameView Open(int gold = 0, int total = 1, int cubeLevel = 0, int offLineLevel = 0)
    {
        // Starting without a scene leaves time to write the save, which the level scene reads as
        // it opens.
        game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: gold, total: total, cubeLevel: cubeLevel, outLineLevel: offLineLevel);
        game.Open("1");
        game.StepSeconds(0.5f);
        return GameView.Current;
    }

    /// <summary>
    /// The stripe's last child is not a level node, so the count stops one short. A node's number
    /// is in its child 1.
    /// </summary>
    static string Numbers(Transform stripe) => string.Join(" ", Enumerable.Range(0, stripe.ChildCount - 1)
        .Select(i => stripe.GetChild(i).GetChild(1).SceneObject.GetComponent<Text>().Value));

    /// <summary>
    /// Turns each node's sprite into its index in barSprite, so a row reads like "1 0 2 2 2": 0 for
    /// the current level, 1 for a finished one, 2 for one to come. An unknown sprite gives -1.
    /// </summary>
    static string Looks(GameView v, Transform stripe) => string.Join(" ", Enumerable.Range(0, stripe.ChildCount - 1)
        .Select(i => Array.IndexOf(v.barSprite, stripe.GetChild(i).SceneObject.GetComponent<Image>().Sprite)));

    /// <summary>
    /// Child 0 of a node is its marker. The result is -1 if none is lit, and Single throws if more
    /// than one is.
    /// </summary>
    static int Marker(Transform stripe) => Enumerable.Range(0, stripe.ChildCount - 1)
        .Where(i => stripe.GetChild(i).GetChild(0).SceneObject.ActiveSelf).DefaultIfEmpty(-1).Single();

    /// <summary>
    /// Levels are shown in groups of five. Level 7 falls in 6 to 10 at index 1, and the line is
    /// filled by index over the four gaps, 1 / 4 = 0.25; level 10 at index 4 fills it.
    /// </summary>
    [Theory]
    [InlineData(1, "1 2 3 4 5", "0 2 2 2 2", 0, 0f)]
    [InlineData(7, "6 7 8 9 10", "1 0 2 2 2", 1, 0.25f)]
    [InlineData(10, "6 7 8 9 10", "1 1 1 1 0", 4, 1f)]
    public void StripeShowsTheGroupOfFiveAroundTheLevel(int total, string numbers, string looks, int marker, float line)
    {
        var v = Open(total: total);
        var stripe = v.bar.GetChild(0);

        Assert.Equal(numbers, Numbers(stripe));
        Assert.Equal(looks, Looks(v, stripe));
        Assert.Equal(marker, Marker(stripe));
        Assert.Equal(line, stripe.SceneObject.GetComponent<Image>().FillAmount, 3);
        var current = marker >= 0 ? stripe.GetChild(marker).GetChild(1).SceneObject.GetComponent<Text>().Color : default;
        if (marker >= 0) Assert.Equal(GameView.NodeCurrent, current);
    }

    // What the cube upgrade shows: video marker, level image, label, clickable, price group, maximum marker.
    [Theory]
    [InlineData(299, 0, true, false, "R1", true, true, false)]
    [InlineData(300, 0, false, true, "R1", true, true, false)]
    [InlineData(999999, 4, false, true, "R5", false, false, true)]
    public void UpgradeButtonShowsPriceVideoOrMaximum(int gold, int level, bool video, bool image, string label, bool clickable, bool price, bool max)
    {
        // The price at level 0 is 300, so 299 gold offers a video and 300 is just enough. The
        // label runs one ahead of the stored level: R1 for 0, R5 for the maximum of 4.
        var v = Open(gold: gold, cubeLevel: level);
        var t = v.cubeUp.Transform;
        var info = t.GetChild(1);

        Assert.Equal(label, info.GetChild(0).SceneObject.GetComponent<Text>().Value);
        Assert.Equal(price, info.GetChild(1).SceneObject.ActiveSelf);
        // The video marker belongs to the price group, so it is not checked at the maximum level,
        // where that group is hidden.
        if (price) Assert.Equal(video, info.GetChild(1).SceneObject.GetComponent<Image>().Enabled);
        Assert.Equal(image, v.cubeTxt.SceneObject.ActiveSelf);
        Assert.Equal(clickable, v.cubeUp.GetComponent<Button>().Enabled);
        Assert.Equal(max, t.GetChild(2).SceneObject.ActiveSelf);
    }

    [Fact]
    public void BuyingTheCubeUpgradeWithExactlyItsPriceLeavesNoGoldAndStacksACubeAtOnce()
    {
        var v = Open(gold: 300);
        // Installed here to count videos: a purchase with gold must play none.
        var ads = ScriptedAds.Install();
        int cubes = TowerBuilder.instance.Transform.ChildCount;

        game.Press(v.cubeUp.Transform);

        // 300 - 300 = 0: having exactly the price is enough, and the view and the preference must
        // agree on what is left.
        Assert.Equal(0, v.gold);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.cubeNum));
        Assert.Equal(cubes + 1, TowerBuilder.instance.Transform.ChildCount);
        Assert.Equal("R2", v.cubeUp.Transform.GetChild(1).GetChild(0).SceneObject.GetComponent<Text>().Value);
        Assert.Equal(0, ads.Videos);
        Assert.True(v.bottom.ActiveSelf); // a press on a button does not start the run
    }

    /// <summary>
    /// A closed video and an unavailable one both give no upgrade, but the events differ: closing
    /// still reports "work", and "fail" is reported when no video could be shown.
    /// </summary>
    [Theory]
    [InlineData("cubeUp", VideoOutcome.Rewarded, 1, "ads_cubes ads_cubes_work")]
    [InlineData("cubeUp", VideoOutcome.Closed, 0, "ads_cubes ads_cubes_work")]
    [InlineData("cubeUp", VideoOutcome.Unavailable, 0, "ads_cubes ads_cubes_fail")]
    [InlineData("offLine", VideoOutcome.Rewarded, 1, "ads_offine ads_offine_work")]
    [InlineData("offLine", VideoOutcome.Closed, 0, "ads_offine ads_offine_work")]
    [InlineData("offLine", VideoOutcome.Unavailable, 0, "ads_offine ads_offine_fail")]
    public void ShortOfGoldTheUpgradeIsOfferedForAVideo(string button, VideoOutcome outcome, int levelAfter, string events)
    {
        var v = Open(gold: 299);
        var ads = ScriptedAds.Install(outcome);
        int cubes = TowerBuilder.instance.Transform.ChildCount;
        string key = button == "cubeUp" ? PrefKeys.cubeNum : PrefKeys.offLine;

        game.Press((button == "cubeUp" ? v.cubeUp : v.offLine).Transform);

        Assert.Equal(1, ads.Videos);
        Assert.Equal(299, v.gold);
        Assert.Equal(299, game.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal(levelAfter, game.Prefs.GetInt(key, 0));
        // The cube upgrade alone changes the tower; the offline upgrade leaves the number of cubes
        // as it was.
        Assert.Equal(cubes + (button == "cubeUp" ? levelAfter : 0), TowerBuilder.instance.Transform.ChildCount);
        Assert.Equal(events, string.Join(" ", ads.Events));
        // An upgrade earned by video is kept in the save file at once.
        Assert.Equal(levelAfter, button == "cubeUp" ? game.ReadSave().cubeLevel : game.ReadSave().outLineLevel);
    }

    /// <summary>
    /// Level 10 is the last of its group of five and gets end icon 1; level 7 is inside its group
    /// and gets icon 0.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(10, 1)]
    public void FirstTouchTurnsTheHomeScreenIntoTheRunDisplay(int total, int endIcon)
    {
        var v = Open(total: total);
        var pointer = game.Test.Pointer;

        // The press and the release get a frame each, so the game sees the finger go down and then
        // up.
        pointer.Press(new Vector2(game.App.Device.ScreenWidth / 2f, game.App.Device.ScreenHeight / 2f));
        game.Step();
        pointer.Release();
        game.Step();

        Assert.False(v.cubeUp.ActiveSelf || v.offLine.ActiveSelf || v.set.ActiveSelf || v.skin.ActiveSelf || v.bottom.ActiveSelf);
        // The bar holds both displays: child 0 is the level stripe, child 1 the run's progress,
        // and the touch swaps them.
        Assert.False(v.bar.GetChild(0).SceneObject.ActiveSelf);
        var run = v.bar.GetChild(1);
        Assert.True(run.SceneObject.ActiveSelf);
        Assert.Same(v.gamebarSprite[endIcon], run.GetChild(1).SceneObject.GetComponent<Image>().Sprite);
        Assert.Equal(total.ToString(), run.GetChild(0).GetChild(0).SceneObject.GetComponent<Text>().Value);
        Assert.True(v.goldTxt.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// 0.84 and 0.86 enclose the limit at which the ring lights.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.84f, false)]
    [InlineData(0.86f, true)]
    public void ProgressBarFollowsTheRunnerAndTheRingLightsAbove85PerCent(float share, bool ring)
    {
        var v = Open();
        v.StartGame();
        // The runner is put straight at a share of the way to the end, and one frame brings the
        // bar up to date: at 0.5 the bar is half full and the marker has gone half of
        // MarkerTravel.
        v.playerTrans.Position = v.endpos * share;
        game.Step();

        Assert.Equal(share, v.gameBar.FillAmount, 3);
        Assert.Equal(share * GameView.MarkerTravel, ((RectTransform)v.bar.GetChild(1).GetChild(2)).AnchoredPosition.X, 1);
        Assert.Equal(ring, game.App.Scenes.FindWithTag(Tags.yuanhuan).Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void SaveFileAloneGivesTheHomeScreenItsGoldAndLevel()
    {
        game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: 500, total: 7);
        Assert.False(game.Prefs.HasKey(PrefKeys.gold)); // no preferences: only the save file
        game.Open("1");

        var v = GameView.Current;
        Assert.Equal(500, v.gold);
        Assert.Equal("500", v.goldTxt.Value);
        Assert.Equal("6 7 8 9 10", Numbers(v.bar.GetChild(0)));

        ScriptedAds.Install();
        // Going on to the next level stores the gold in the preferences, which did not have it,
        // and must leave it at 500 in both places.
        v.OnTouchNext();
        Assert.Equal(500, game.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal(500, game.ReadSave().gold);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 900)]
    [InlineData(1080, 1920)]
    public void TheStripesChestStaysClearOfTheShopButton(int width, int height)
    {
        var v = Open();
        // The size changes after the screen is built, so two frames pass before the rectangles are
        // read.
        game.App.Device.SetScreenSize(width, height);
        game.Step(2);
        var chest = ((TowerRun.Engine.UI.RectTransform)v.bar.GetChild(0).Find("GroupChest")).ScreenRect;
        var shop = ((TowerRun.Engine.UI.RectTransform)v.skin.Transform).ScreenRect;
        // Being apart on one axis is enough: the chest ends left of the button, or lies wholly to
        // one side of it vertically.
        Assert.True(chest.XMax < shop.XMin || chest.YMax < shop.YMin || chest.YMin > shop.YMax, $"the chest {chest} runs into the Shop button {shop}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipAndResetShowOnlyWithDeveloperControls(bool developer)
    {
        game = GameTestApp.Start(scene: null);
        // The setting has to be in place before the scene opens, since the buttons are looked up
        // in the screen built then.
        GameSettings.Current.DeveloperControls = developer;
        game.Open("1");
        game.StepSeconds(0.5f);

        Assert.Equal(developer, game.App.Scenes.FindObject("next") != null);
        Assert.Equal(developer, game.App.Scenes.FindObject("reset") != null);
        // The Shop button is there in both cases, which shows that the screen did open and the
        // lookup works.
        Assert.NotNull(game.App.Scenes.FindObject("skin"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetAsksFirstAndAYesShowsANewGameAtOnceThatSurvivesARelaunch(bool yes)
    {
        game = GameTestApp.Start(scene: null);
        GameSettings.Current.DeveloperControls = true;
        // The save and the skin are given values unlike a new game's (900 gold, level 7, upgrades
        // 2 and 1, skin 3), so anything the reset leaves behind shows up.
        var (cubes, roles) = GameTestApp.NewGameLists();
        cubes[2].isUnlock = false;
        tavik.TavikUtil.Instance.WriteToPersistentData(GameTestApp.SaveFile, new GameDataJson(900, 7, 7, 2, 1, cubes, roles), false);
        game.Prefs.SetInt(PrefKeys.SkinIndex, 3);
        game.Open("7");
        game.StepSeconds(0.5f);

        game.Press(game.App.Scenes.FindObject("reset").Transform);
        var dialog = game.App.Scenes.Find<tavik.Device.Popups.EditorPopupsDialog>();
        Assert.NotNull(dialog);
        game.StepSeconds(0.5f); // the pop-in
        Assert.Equal(GameView.ResetQuestion, dialog.messageText.GetComponent<Text>().Value);
        Assert.Equal(900, GameView.Current.gold); // nothing yet
        // Kept to tell the outcomes apart: a No must leave this same manager running, a Yes must
        // replace it with a new one.
        var gm = game.Manager;
        game.Press(dialog.panel.Find(yes ? "Button0" : "Button1"));

        if (!yes)
        {
            // The wait gives a reload started by mistake time to show before the old state is
            // checked.
            game.StepSeconds(1f);
            Assert.Same(gm, game.Manager);
            Assert.Equal(900, GameView.Current.gold);
            Assert.Equal(7, game.ReadSave().maxLevelIndex);
            return;
        }
        Assert.Equal("0", GameView.Current.goldTxt.Value); // at once, before level 1 has loaded
        game.StepUntilNewManager(gm);
        Assert.Equal("1", game.ActiveScene);
        Assert.Equal(0, GameView.Current.gold);
        var save = game.ReadSave();
        // The reset must reach the save file too: no gold, level 1 as both current and highest,
        // and no upgrades.
        Assert.Equal((0, 1, 1, 0, 0), (save.gold, save.currentLevelIndex, save.maxLevelIndex, save.cubeLevel, save.outLineLevel));
        Assert.Equal(7, save.cubeInfos.Count(e => e.isUnlock));

        using var next = game.Relaunch();
        next.StepSeconds(0.5f);
        Assert.Equal(0, GameView.Current.gold);
        // A relaunch reads the stored values afresh, so level and skin left over in the
        // preferences would come back here.
        Assert.Equal(1, next.Prefs.GetInt(PrefKeys.TotalIndex));
        Assert.Equal(1, next.Prefs.GetInt(PrefKeys.SkinIndex));
    }
}
