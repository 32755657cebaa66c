using System.Numerics;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

public class TeachingTests
{
    static GameTestApp AtLevel(int total)
    {
        var game = GameTestApp.Start(scene: null);
        game.Prefs.SetInt(PrefKeys.TotalIndex, total);
        GameDataManager.instance.SaveGameData();
        game.Open("1");
        game.StepSeconds(0.5f);
        return game;
    }

    static Teaching TeachingOf(GameTestApp game) => game.Manager.gameView.GetComponent<Teaching>();

    static Vector2 Middle(GameTestApp game) => new(game.App.Device.ScreenWidth / 2f, game.App.Device.ScreenHeight / 2f);

    // On a fresh install the finger shows from the home screen on, through a press that does not steer, and goes
    // with the first drag.
    [Fact]
    public void TheHandShowsOnAFreshInstallUntilTheFirstDrag()
    {
        using var game = ScreenDriver.StartLevel();
        var hand = TeachingOf(game).hand.SceneObject;
        Assert.True(hand.ActiveInHierarchy);
        game.Test.Pointer.Press(Middle(game));
        game.StepSeconds(0.5f);
        Assert.True(hand.ActiveInHierarchy, "a press without a drag still shows the hand");
        Assert.Equal(GameState.Playing, PlayerController.instance.state);
        game.Test.Pointer.MoveTo(Middle(game) + new Vector2(60f, 0f));
        game.Step(3);
        Assert.True(PlayerController.instance.hasSteered);
        Assert.False(hand.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(31, false)]
    public void TheHandAndTheWallHintTeachOnlyUpToLevelThree(int total, bool taught)
    {
        using var game = AtLevel(total);
        var teaching = TeachingOf(game);
        Assert.Equal(taught, teaching.hand.SceneObject.ActiveSelf);
        // Held straight on level 1's line until the first wall is near: the hint pops up where taught.
        game.Test.Pointer.Press(Middle(game));
        var wall = game.App.Scenes.FindAllWithTag(Tags.Barriere).First(o => o.Name == TrackPieces.WallName).Transform;
        game.StepUntil(() => Vector3.Distance(wall.Position, PlayerController.instance.Transform.Position) < Teaching.WallHintDistance - 1f, 600, "the first wall near");
        game.Step(2);
        Assert.Equal(taught, teaching.wallHint.SceneObject.ActiveSelf);
        Assert.Equal("Cubes let you climb walls", teaching.wallHint.SceneObject.GetComponent<TowerRun.Engine.UI.Text>().Value);
    }

    // Everyone who presses passes level 1: held without a single drag, the tower climbs the wall and reaches the stairs.
    [Fact]
    public void LevelOneIsPassedByAPlayerWhoNeverSteers()
    {
        using var game = ScreenDriver.StartLevel();
        game.Test.Pointer.Press(Middle(game));
        game.StepUntil(() => game.Manager.passView.ActiveSelf || game.Manager.overView.ActiveSelf, 60 * 20, "the level's end");
        Assert.False(PlayerController.instance.hasSteered);
        Assert.True(game.Manager.passView.ActiveSelf, "the failed screen opened: " + PlayerController.instance.failReason);
    }
}
