/*
 * Opens a level, brings up one of its end screens through the GameManager, presses that screen's
 * button with the simulated pointer and checks where the game goes next. StartLevel must come
 * first in each test, because it provides the manager whose views are opened. Press then drives
 * the input over several steps, and the tests read the scene, the preferences and the active views
 * afterwards.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Content;

/// <summary>The buttons on the pass, fail and reward roots lead on, pressed through the pointer as a player does.</summary>
public sealed class ResultPanelsTests
{
    // Opens level 1 and lets its loading overlay fade, as it has long before a level ends.
    static GameTestApp StartLevel()
    {
        var game = GameTestApp.Start();
        game.StepSeconds(0.5f);
        return game;
    }

    /// <summary>
    /// Presses the first button found under the screen, at its centre. Steps follow both the press
    /// and the release, so the game handles them as separate events.
    /// </summary>
    static void Press(GameTestApp game, SceneObject screen)
    {
        var button = screen.GetComponentInChildren<Button>();
        var center = ((RectTransform)button.Transform).ScreenCenter;
        game.Test.Pointer.Press(center);
        game.Step(2);
        game.Test.Pointer.Release();
        game.Step(2);
    }

    [Fact]
    public void NextLevelOnThePassScreenMovesToTheNextLevel()
    {
        using var game = StartLevel();
        game.Manager.ViewSw();
        Assert.True(game.Manager.passView.ActiveInHierarchy);

        Press(game, game.Manager.passView);

        // The scene change takes an unstated number of steps, so the test waits up to 600 for it
        // before reading the saved indices.
        game.StepUntilScene("2", 600);
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.LevelIndex));
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.TotalIndex));
    }

    [Fact]
    public void TryAgainOnTheFailScreenReloadsTheLevel()
    {
        using var game = StartLevel();
        // The old manager is kept because the reloaded level also has the name "1"; only a
        // different live instance shows that a reload took place.
        var first = game.Manager;
        game.Manager.ControlOverView(true);

        Press(game, game.Manager.overView);

        game.StepUntil(() => GameManager.instance != first && GameManager.instance.IsAlive(), 120, "the level reloaded");
        Assert.Equal("1", game.ActiveScene);
        // A retry must not count as progress, so the total index stays at 1.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.TotalIndex));
        Assert.True(GameManager.instance.gameView.ActiveInHierarchy);
    }

    [Fact]
    public void ContinueOnTheRewardScreenOpensTheLevelCompleteScreen()
    {
        using var game = StartLevel();
        game.Manager.ControlRewardView(true);

        Press(game, game.Manager.rewardView);

        Assert.False(game.Manager.rewardView.ActiveInHierarchy);
        Assert.True(game.Manager.passView.ActiveInHierarchy);
        Assert.False(game.Manager.gameView.ActiveInHierarchy);
    }
}
