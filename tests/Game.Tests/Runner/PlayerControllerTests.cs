/*
 * Drives the runner through the controller: pressing and dragging to start and steer, speed pads,
 * corner zones, and the two ways a run ends. Most tests use a small scene and simulated pointer
 * input, and step frames between inputs because the controller reads the pointer frame by frame.
 * Corner zones are tested twice, once by calling the trigger handlers directly and once by running
 * through a built corner. The end tests rely on the first ending being final: after PassGame or
 * GameOver, later presses, falls and contacts must not change the result.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Runner;

public class PlayerControllerTests
{
    /// <summary>
    /// Sideways units for each unit of the pointer axis: 8 × 0.017453292 is about 0.14.
    /// </summary>
    const float SteerPerAxisUnit = 8f * 0.017453292f;

    // With the runner standing still, only the drag moves the pointer's world point; a far near plane makes it move enough.
    static RunnerScene StandingStill()
    {
        var s = RunnerScene.Start(speed: 0f);
        s.Rig.Camera.NearClip = 3f;
        return s;
    }

    /// <summary>
    /// Projects two screen points one pixel apart and returns the distance between them in the
    /// world, so that a drag can be given in world units.
    /// </summary>
    static float WorldPerPixel(RunnerScene s)
    {
        var cam = s.Rig.Camera;
        var a = cam.ScreenToWorldPoint(new Vector3(540f, 960f, 0f));
        var b = cam.ScreenToWorldPoint(new Vector3(541f, 960f, 0f));
        return Vector3.Distance(a, b);
    }

    [Fact]
    public void ADragThatStaysWithinHalfAUnitOfThePressDoesNotSteer()
    {
        using var s = StandingStill();
        var pointer = s.Game.Test.Pointer;
        // Aims at 0.45 instead of the full 0.5, and the cast rounds down, so the drag surely stays
        // inside the limit.
        int within = (int)(0.45f / WorldPerPixel(s));
        pointer.Press(new Vector2(540f, 960f));
        s.Step();
        pointer.MoveTo(new Vector2(540f + within, 960f));
        s.Step();
        Assert.Equal(GameState.Playing, s.Controller.state);
        Assert.Equal(0f, s.Controller.Transform.LocalPosition.X);

        // Beyond half a unit the frame's sideways movement steers by the "Mouse X" axis × 8 × 0.01745.
        pointer.MoveTo(new Vector2(540f + within + 40f, 960f));
        s.Step();
        float axis = 40f * s.App.Pointer.AxisScalePerPixel;
        // Only the 40 pixels moved in this frame count; the distance dragged inside the limit
        // isn't added afterwards.
        Assert.Equal(axis * SteerPerAxisUnit, s.Controller.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void TheSidewaysOffsetStopsAtOnePointNineFive(int sign)
    {
        using var s = StandingStill();
        var pointer = s.Game.Test.Pointer;
        pointer.Press(new Vector2(540f, 960f));
        s.Step();
        // The drag reaches 1000 pixels in moves of 25, so the range is checked on each frame on
        // the way and not just at the end.
        for (int i = 1; i <= 40; i++)
        {
            pointer.MoveTo(new Vector2(540f + sign * 25f * i, 960f));
            s.Step();
            Assert.InRange(s.Controller.Transform.LocalPosition.X, -1.95f, 1.95f);
        }
        Assert.Equal(sign * 1.95f, s.Controller.Transform.LocalPosition.X, 4);
        // Steering may change x alone; y and z of the local position stay at zero.
        Assert.Equal(Vector3.Zero, s.Controller.Transform.LocalPosition with { X = 0f });
    }

    [Fact]
    public void APressOnTheInterfaceNeitherStartsNorSteers()
    {
        using var s = RunnerScene.Start();
        // A square of 400 in the middle of the home screen, so the press at 540, 960 lands on it.
        var button = Ui.Create("Button", s.Manager.gameView.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        button.AddImage(null, TowerRun.Engine.Core.Color.White);
        s.Step();
        s.Game.Test.Pointer.Press(new Vector2(540f, 960f));
        s.Step(10);
        Assert.Equal(GameState.Stop, s.Controller.state);
        // The bottom part of the home screen is hidden when a run starts, so seeing it shows that
        // the press was not taken as a start.
        Assert.True(s.Manager.gameView.GetComponent<GameView>().bottom.ActiveSelf);
        Assert.Equal(Vector3.Zero, s.Controller.parent.Position);
    }

    [Fact]
    public void TheFirstPressStartsTheRunAndTheHomeScreen()
    {
        using var s = RunnerScene.Start();
        Assert.Equal(GameState.Stop, s.Controller.state);
        s.Step(10);
        Assert.Equal(Vector3.Zero, s.Controller.parent.Position);
        s.Tap();
        Assert.False(s.Manager.gameView.GetComponent<GameView>().bottom.ActiveSelf);
        s.StepSeconds(1f);
        // One second covers about 10 units, which is the pace of the default scene.
        Assert.InRange(s.Controller.parent.Position.Z, 9f, 11f);
        Assert.Equal(1, s.App.Preferences.GetInt(PrefKeys.first_enter));
    }

    [Fact]
    public void TheBeginLevelLineIsWrittenOncePerLevelNumberAlsoAcrossRestarts()
    {
        using var game = GameTestApp.Start();
        var pointer = game.Test.Pointer;
        // Two full rounds with a restart between them. The log and the preferences belong to the
        // one app, so the counts below cover both rounds.
        for (int run = 0; run < 2; run++)
        {
            game.StepUntil(() => !game.Manager.loadingImg.SceneObject.ActiveSelf, 60, "overlay hidden");
            pointer.Press(new Vector2(540f, 960f));
            game.Step();
            pointer.Release();
            game.Step(30);
            game.Manager.Restart();
            game.Step(3);
        }
        // The text says that level 1 begins. It must appear once although the run was started
        // twice, and PlayIndex is then 1.
        Assert.Equal(1, game.Log.Count(m => m.Text == "第1关，开始游戏"));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.PlayIndex));
    }

    [Fact]
    public void ASecondSpeedPadWithinTwoSecondsKeepsTheBoostForTwoSecondsAfterIt()
    {
        using var s = RunnerScene.Start();
        s.Tap();
        s.Controller.changeSpeed(25f);
        Assert.Equal(25f, s.Controller.speed);
        Assert.Equal(1, s.Effects["effects/cfk_sdx"]);
        // The second pad comes at 1.5 s. At 3.4 s the boost still holds, although the first pad
        // alone would have ended it at 2 s; at 3.6 s it is over, 2 s after the second pad having
        // passed at 3.5 s.
        s.StepSeconds(1.5f);
        s.Controller.changeSpeed(25f);
        s.StepSeconds(1.9f);
        Assert.Equal(25f, s.Controller.speed);
        s.StepSeconds(0.2f);
        // The speed falls to 15 after a boost and not to the pace the run had before it.
        Assert.Equal(15f, s.Controller.speed);
        Assert.Equal(2, s.Audio.Played().Count(c => c == "speed"));
    }

    [Fact]
    public void ASpeedPadOnTheTrackBoostsTheRunner()
    {
        using var s = RunnerScene.Start(t => TrackPieces.Trigger("SpeedUp", Tags.SpeedUp, t, new Vector3(0f, -0.2f, 6f), new Vector3(2f, 0.6f, 2f)));
        s.Tap();
        s.StepUntil(() => s.Controller.speed == 25f, 120, "boost");
        s.StepSeconds(2.1f);
        Assert.Equal(15f, s.Controller.speed);
    }

    // Heading before, zone entered → heading inside, yaw after leaving.
    [Theory]
    [InlineData(MotionState.Forward, Tags.Right, MotionState.Right, 90f)]
    [InlineData(MotionState.Forward, Tags.Left, MotionState.Left, 270f)]
    [InlineData(MotionState.Left, Tags.Right, MotionState.Forward, 0f)]
    [InlineData(MotionState.Right, Tags.Left, MotionState.Forward, 0f)]
    [InlineData(MotionState.Right, Tags.Right, MotionState.Right, 90f)]
    public void CornerZonesSetTheHeadingAndTheYawOnExit(MotionState before, string zoneTag, MotionState inside, float yawAfter)
    {
        using var s = RunnerScene.Start();
        var zone = new SceneObject(zoneTag) { Tag = zoneTag };
        var box = zone.AddComponent(new BoxCollider { IsTrigger = true });
        // The heading is set directly, so the runner's parent has not actually turned to match it.
        s.Controller.motionState = before;

        s.Controller.OnTriggerEnter(box);
        Assert.True(s.Controller.rotate);
        // A zone turns the heading by a quarter: a right zone takes Left to Forward and Forward to
        // Right. A right zone entered while heading Right leaves it at Right.
        Assert.Equal(inside, s.Controller.motionState);
        Assert.Equal(zoneTag == Tags.Right ? 15f : -15f, s.Controller.rotateAngle);
        Assert.Equal(zoneTag == Tags.Right ? -1f : 1f, s.Controller.t);

        s.Controller.OnTriggerExit(box);
        Assert.False(s.Controller.rotate);
        Assert.Null(s.Controller.rotateTarget);
        // No frame was stepped between entering and leaving, so this yaw comes from the exit
        // itself. It is set from the heading, which removes whatever angle the turn missed.
        Assert.Equal(yawAfter, s.Controller.parent.EulerAngles.Y, 2);
        // The direction of travel has to be renewed with the yaw, or the runner would face one way
        // and move another.
        Assert.Equal(s.Controller.parent.Forward, s.Controller.direction);
    }

    [Theory]
    [InlineData(Tags.Right, 10f)]
    [InlineData(Tags.Left, 10f)]
    [InlineData(Tags.Right, 15f)]
    [InlineData(Tags.Left, 25f)]
    public void ACornerOfTheTrackTurnsTheRunnerByNinetyDegreesOntoTheNextRun(string side, float speed)
    {
        var level = new LevelFile
        {
            speed = speed,
            track = { TrackSegment.Run(10f), TrackSegment.Corner(side), TrackSegment.Run(30f) },
        };
        var layout = new TrackLayout(level);
        using var s = RunnerScene.Start(t => TrackBuilder.Build(t, level, layout), speed, floor: false);
        s.Tap();
        // Waits for the turn to begin before waiting for its end; rotate is false before the
        // corner too, so the second wait alone would finish at once.
        s.StepUntil(() => s.Controller.rotate, 120, "turn begins");
        s.StepUntil(() => !s.Controller.rotate, 120, "turn ends");

        // Index 0 is the straight before the corner, index 1 the one after it.
        var exitRun = layout.Straights[1];
        float yaw = side == Tags.Right ? 90f : 270f;
        Assert.Equal(yaw, s.Controller.parent.EulerAngles.Y, 1);
        Assert.Equal(side == Tags.Right ? MotionState.Right : MotionState.Left, s.Controller.motionState);
        // On the next run's centre line, heading along it.
        var offLine = Vector3.Dot(s.Controller.parent.Position - exitRun.Start, TrackLayout.Right(exitRun.Yaw));
        Assert.InRange(offLine, -0.05f, 0.05f);
        Assert.Equal(1f, Vector3.Dot(s.Controller.direction, TrackLayout.Forward(exitRun.Yaw)), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEndSequencesFreezeTheRunnerAndOpenTheResultScreenAfterTheirPause(bool passed)
    {
        using var s = RunnerScene.Start();
        s.Tap();
        s.Step(20);
        if (passed) s.Controller.PassGame(); else s.Controller.GameOver();
        var screen = passed ? s.Manager.passView : s.Manager.overView;
        // Taken right after the ending with no frame between, so any movement during the pause
        // shows up in the comparison below.
        var at = s.Controller.parent.Position;

        // Presses change nothing now.
        s.Tap();
        // A pass and a failure have different pauses. The check is made 0.1 s before the pause
        // ends and again 0.05 s after it.
        s.StepSeconds((passed ? RunnerRules.ResultDelay : PlayerController.FailPause) - 0.1f);
        Assert.Equal(GameState.Stop, s.Controller.state);
        Assert.True(s.Controller.gameOverState);
        Assert.Equal(at, s.Controller.parent.Position);
        Assert.False(screen.ActiveSelf);
        s.StepSeconds(0.15f);
        Assert.True(screen.ActiveSelf);
        Assert.False(s.Manager.gameView.ActiveSelf);
    }

    // After a pass the tower settles and may drop its last cube or the character into a gap, also while a bonus
    // video plays: that never turns the passed level into a failed one (the next button would become "restart").
    [Theory]
    [InlineData("the last cube falls")]
    [InlineData("the character falls into a gap")]
    public void NothingAfterAPassFailsTheLevel(string after)
    {
        using var s = RunnerScene.Start();
        s.Tap();
        s.Step(20);
        s.Controller.PassGame();
        // These frames put the next event inside the pause after the pass, before the result
        // screen has opened.
        s.Step(10);
        if (after == "the last cube falls") s.Controller.GameOver();
        else
        {
            var gap = new SceneObject("gap") { Tag = Tags.Empty };
            // The contact with the gap is handed to the character directly, which would fail a run
            // that was still going.
            s.Rig.Characters.GetChild(0).SceneObject.GetComponentInChildren<Player>().OnCollisionEnter(new Collision(gap.AddComponent<BoxCollider>(), Vector3.UnitZ));
        }
        s.StepSeconds(3.5f);

        // Either screen counts as a pass, as the reward view may be open in place of the pass
        // view.
        Assert.True(s.Manager.passView.ActiveSelf || s.Manager.rewardView.ActiveSelf);
        Assert.False(s.Manager.overView.ActiveSelf);
    }
}
