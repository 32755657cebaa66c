using System.Numerics;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Input;
using TowerRun.Game;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>The real level in the real window, played in the test process by a scripted pointer and keys.</summary>
[Collection(nameof(GameWindow))]
public class PlayInWindowTests
{
    static readonly (int X, int Y) PlayField = (GameWindow.Width / 2, GameWindow.Height * 2 / 3);

    [SkippableFact]
    public void DraggingRightOnTheRealLevelMovesTheTowerRight()
    {
        using var w = GameWindow.OpenGame();
        w.StepUntilReady("1/gameView");
        var at = GameWindow.GamePoint(PlayField);
        w.Input.Press(at);
        w.Step(2);
        var runner = PlayerController.instance;
        Assert.Equal(GameState.Playing, runner.state);
        // 120 px right in steps a few frames apart, each step its own pointer movement.
        for (int dx = 15; dx <= 120; dx += 15)
        {
            w.Input.MoveTo(at + new Vector2(dx, 0));
            w.Step(3);
        }
        w.Input.Release();
        w.Step();
        // The tower starts on the centre line; the drag puts it well to the right (the track's half width is 2).
        Assert.True(runner.Transform.LocalPosition.X > 0.5f, $"the tower's sideways offset is {runner.Transform.LocalPosition.X} after dragging right");
    }
}
