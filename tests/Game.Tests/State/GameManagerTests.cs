/*
 * Drives GameManager through a running app: start-up, the choice of the level scene, restart,
 * skip, and the switching of screens. On opening a scene the manager seeds the preferences from
 * the saved game, and if the saved level is another scene it moves there before play becomes live.
 * Skip takes the collected gold, advances both level counters, saves and loads the next scene.
 * Tests that need a saved game start the app without a scene, write the save and open the scene
 * last, because the values are read at that moment.
 */
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Assigned by each test, since the save and settings that must be in place before the first
    /// scene differ.
    /// </summary>
    GameTestApp app;

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Fetched anew on each use, because loading a scene brings a new manager; a reference kept
    /// across Restart would point to the old one.
    /// </summary>
    GameManager M => app.Manager;

    [Fact]
    public void FreshInstallSeedsTheStoreAndPlaysLevelOne()
    {
        app = GameTestApp.Start();
        app.Step(60);

        Assert.Equal("1", app.ActiveScene);
        Assert.True(M.isL);
        Assert.Equal((1, 1), (M.levelIndex, M.totalIndex));
        // A fresh install must leave real values under these five keys, not rely on the fallback
        // of a missing key.
        foreach (var (key, value) in new[] { (PrefKeys.gold, 0), (PrefKeys.LevelIndex, 1), (PrefKeys.TotalIndex, 1), (PrefKeys.cubeNum, 0), (PrefKeys.offLine, 0) })
            Assert.Equal(value, app.Prefs.GetValue(key));
        Assert.False(GameDataManager.instance.isOffLine); // the offline check ran
        Assert.Equal(60, app.App.Time.TargetFrameRate);
    }

    [Fact]
    public void SavedLevelOpensThroughTheFirstScene()
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(gold: 40, level: 7, total: 7, cubeLevel: 2, outLineLevel: 1);

        app.Open("1");
        // isL stays false in a scene that is merely passed through. Scene "1" opens first here
        // although level 7 is saved, and the manager then moves on.
        Assert.False(M.isL);
        Assert.True(GameDataManager.instance.isOffLine); // a waypoint does not run the offline check
        app.StepUntilScene("7");
        // One more frame lets the manager of scene "7" start before its state is read.
        app.Step();

        Assert.True(M.isL);
        Assert.Equal((7, 7), (M.levelIndex, M.totalIndex));
        Assert.Equal((40, 2, 1), (app.Prefs.GetInt(PrefKeys.gold), app.Prefs.GetInt(PrefKeys.cubeNum), app.Prefs.GetInt(PrefKeys.offLine)));
    }

    [Fact]
    public void TestSwitchKeepsTheOpenedScene()
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(level: 7, total: 7);
        app.App.Scenes.OpenNow("3");
        // Set before the first frame runs, so the manager stays in scene "3" instead of moving to
        // the saved level 7. It is not live there either.
        M.isText = true;

        app.Step(30);

        Assert.Equal("3", app.ActiveScene);
        Assert.False(M.isL);
    }

    [Fact]
    public void SecondManagerInASceneRemovesItsOwnObject()
    {
        app = GameTestApp.Start();
        var first = M;

        // The newcomer gives way: the first manager stays in place and the second destroys the
        // object it sits on.
        var extra = new SceneObject("Another").AddComponent(new GameManager { isText = true });
        app.Step();

        Assert.Same(first, M);
        Assert.True(extra.SceneObject.IsDestroyed);
    }

    [Fact]
    public void RestartReloadsTheSceneFromTheSavedValues()
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(gold: 50, level: 3, total: 3);
        app.Open("3");
        var before = M;
        // This gold is never saved, so the restart has to bring back the 50 from the file. The
        // multiplier set on the old manager goes with it, and the new one starts at 1.
        app.Prefs.SetInt(PrefKeys.gold, 999);
        M.beiShu = 4;

        M.Restart();
        app.Step(2);

        Assert.Equal("3", app.ActiveScene);
        Assert.NotSame(before, M);
        Assert.Equal(50, app.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal(1, M.beiShu);
    }

    /// <summary>
    /// PassIndex ends as the larger of its old value and the completed level: 2 with level 5
    /// becomes 5, while 9 with level 5 stays 9. Replaying a lower level therefore does not take
    /// progress back.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 5, 5)]
    [InlineData(9, 5, 9)]
    public void SkipRecordsTheFirstCompletionAdvancesKeepsTheGoldSavesAndLoadsTheNextLevel(int passBefore, int total, int passAfter)
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(level: total, total: total);
        app.Prefs.SetInt(PrefKeys.PassIndex, passBefore);
        app.Open(total.ToString());
        // Placed in the game view and not in the preferences, so the saved amount proves that Skip
        // collects it. For level 5 the file must hold 125 gold and level 6.
        M.gameView.GetComponent<GameView>().gold = 120 + total; // coins collected in the level

        M.Skip();

        Assert.Equal(passAfter, app.Prefs.GetInt(PrefKeys.PassIndex));
        Assert.Equal((total + 1, total + 1), (app.Prefs.GetInt(PrefKeys.LevelIndex), app.Prefs.GetInt(PrefKeys.TotalIndex)));
        var saved = app.ReadSave();
        Assert.Equal((total + 1, total + 1, 120 + total), (saved.currentLevelIndex, saved.maxLevelIndex, saved.gold));
        app.StepUntilScene((total + 1).ToString());
    }

    [Fact]
    public void RelaunchAfterSkipPlaysTheNextLevel()
    {
        app = GameTestApp.Start();
        M.Skip();
        app.StepUntilScene("2");

        // Skip saved level 2, so the relaunched game must arrive there without further play.
        app = app.Relaunch();
        app.StepUntilScene("2");
        app.Step();

        Assert.True(M.isL);
        Assert.Equal((2, 2), (app.Prefs.GetInt(PrefKeys.LevelIndex), app.Prefs.GetInt(PrefKeys.TotalIndex)));
    }

    // Every fifth level shows the reward boxes first; the level complete screen asks for a rating at 4 and every 14th.
    [Theory]
    [InlineData(1, "passView", false)]
    [InlineData(4, "passView", true)]
    [InlineData(5, "rewardView", false)]
    [InlineData(10, "rewardView", false)]
    [InlineData(14, "passView", true)]
    [InlineData(28, "passView", true)]
    [InlineData(70, "rewardView", false)]
    public void PassShowsRewardBoxesOnEveryFifthLevelElseLevelComplete(int total, string shown, bool rating)
    {
        app = GameTestApp.Start();
        // Set after the scene has opened, so that one level scene serves for all totals. 70 is a
        // multiple of both 5 and 14, and there the reward boxes win and no rating is asked for.
        app.Prefs.SetInt(PrefKeys.TotalIndex, total);
        app.Step(2); // the games service has answered the sign-in, so the rating prompt has its host

        M.ViewSw();

        var screens = new Dictionary<string, SceneObject> { ["passView"] = M.passView, ["rewardView"] = M.rewardView };
        // Exactly one of the two screens may be active, so the other is checked to be off as well.
        foreach (var (name, root) in screens) Assert.Equal(name == shown, root.ActiveSelf);
        Assert.False(M.gameView.ActiveSelf);
        Assert.Equal(rating, app.Logged(LogLevel.Info, "五星好评"));
        Assert.Equal(shown == "passView", File.Exists(app.SavePath)); // the level complete screen is a save point
    }

    [Fact]
    public void ScreensSwitchAgainstTheHomeScreen()
    {
        app = GameTestApp.Start();

        // The lose screen and the game view exclude each other, so closing the one must bring back
        // the other.
        M.ControlOverView(true);
        Assert.Equal((true, false), (M.overView.ActiveSelf, M.gameView.ActiveSelf));
        M.ControlOverView(false);
        Assert.Equal((false, true), (M.overView.ActiveSelf, M.gameView.ActiveSelf));

        // Settings and offline earnings lie over the home screen.
        M.ControlSetView(true);
        M.ControlOffLineView(true);
        Assert.Equal((true, true, true), (M.setView.ActiveSelf, M.offLineView.ActiveSelf, M.gameView.ActiveSelf));
    }

    [Fact]
    public void GoSkinOpensTheShop()
    {
        app = GameTestApp.Start();

        M.GoSkin();
        app.StepUntilScene("Skin");
    }

    [Fact]
    public void FlowPlaysTheButtonWinAndLoseClips()
    {
        app = GameTestApp.Start(scene: null);
        var backend = new RecordingAudioBackend();
        // Swapped in before the scene opens, so that the whole run is recorded. The comparison
        // below is exact: an extra clip or a different order fails it.
        AudioSystem.Of(app.App).Backend = backend;
        app.Open("1");

        M.ControlPassView(true);
        M.ControlOverView(true);
        M.GoSkin();

        Assert.Equal(new[] { "win", "lose", "button" }, backend.Played());
    }
}
