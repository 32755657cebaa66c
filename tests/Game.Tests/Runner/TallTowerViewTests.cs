using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Runner;

/// <summary>However tall the tower grows, the view keeps the character (and the "+1" over it) below the run's HUD.</summary>
public class TallTowerViewTests
{
    /// <summary>From the character's feet to just above its head, where the pick-up pop-ups rise.</summary>
    const float HeadRoom = 2f;

    public static IEnumerable<object[]> Levels()
    {
        for (int n = 1; n <= GameContent.LevelCount; n++) yield return new object[] { n };
    }

    // The tallest tower a level allows: every start cube the upgrade gives, and every cube of the level on top.
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheCharacterOfTheTallestTowerStaysBelowTheHud(int level)
    {
        using var game = GameTestApp.Start(scene: null);
        game.WriteSave(level: level, total: level, cubeLevel: 4);
        game.Open(level.ToString());
        game.StepSeconds(0.5f);
        var file = LevelLoader.Load(game.App, level).Level;
        int tallest = TowerBuilder.instance.Transform.ChildCount;
        foreach (var p in file.pieces) if (p.kind == PieceKind.Cube) tallest += Math.Max(1, p.height ?? 1);
        GameView.Current.StartGame();

        var tower = TowerBuilder.instance;
        var hud = GameView.Current.bar;
        var camera = game.App.Scenes.FindWithTag(Camera.MainCameraTag).GetComponent<Camera>();
        string worst = null;
        for (int count = tower.Transform.ChildCount; count <= tallest; count++)
        {
            while (tower.Transform.ChildCount < count) tower.StackedCubes(tower.baseo.Instantiate(tower.Transform), false);
            game.StepSeconds(2.5f); // the view eases to the new height
            float head = camera.WorldToScreenPoint(tower.character.Position + new Vector3(0f, HeadRoom, 0f)).Y;
            float hudBottom = hud.ScreenRect.Y;
            if (head > hudBottom) { worst = $"{count} cubes: the head at {head:0} px, the HUD from {hudBottom:0} px"; break; }
        }
        Assert.True(worst == null, worst);
    }
}
