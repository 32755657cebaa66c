/*
 * Drives a tower through a short run and checks how it starts, grows, shows pop-ups, pulls cubes,
 * widens the camera's view and credits coins. A test builds its own RunnerScene, writing the
 * stored upgrade or laying pieces on the track from a callback when it needs them before the
 * start. It then advances the run by frames or seconds and reads the result from the tower's child
 * transforms, the effect counts and the audio log. A cube counts as part of the tower once its
 * parent is the tower's transform, so several tests wait for that change before they check
 * anything else.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Runner;

public class TowerBuilderTests
{
    /// <summary>
    /// The stored upgrade is clamped to 0 to 4 and added to one base cube: a stored 7 gives 4 extra
    /// and 5 cubes, a stored -1 gives the base cube alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    [InlineData(-1, 0)]
    public void StartingTowerHasTheBaseCubePlusTheClampedUpgrade(int stored, int extra)
    {
        using var s = RunnerScene.Start(beforeStart: p => p.SetInt(PrefKeys.cubeNum, stored));
        Assert.Equal(extra, s.Tower.cubeNum);
        Assert.Equal(1 + extra, s.Cubes);
        for (int i = 0; i < s.Cubes; i++)
        {
            // Child order is height order, one unit per cube starting at 0. A cube in the tower is
            // untagged, while one still waiting to be picked up keeps Tags.TowerBuild.
            Assert.Equal(i, s.Tower.Transform.GetChild(i).LocalPosition.Y, 3);
            Assert.Equal(SceneObject.Untagged, s.Tower.Transform.GetChild(i).SceneObject.Tag);
        }
    }

    [Fact]
    public void AddCubeStacksOneMoreUntilLevelFourThenAddsNothing()
    {
        // A stored 3 starts the run with 4 cubes, so the first AddCube reaches the limit (5 cubes,
        // upgrade 4) and the second must change neither the tower nor the preference.
        using var s = RunnerScene.Start(beforeStart: p => p.SetInt(PrefKeys.cubeNum, 3));
        s.Tower.AddCube();
        Assert.Equal(5, s.Cubes);
        Assert.Equal(4, s.App.Preferences.GetInt(PrefKeys.cubeNum));

        s.Tower.AddCube();
        Assert.Equal(5, s.Cubes);
        Assert.Equal(4, s.Tower.cubeNum);
        Assert.Equal(4, s.App.Preferences.GetInt(PrefKeys.cubeNum));
    }

    [Fact]
    public void AStackOfThreeJoinsWithAPopUpAndABurstPerCubeAndKeepsItsCubesInPlace()
    {
        // The stack can be built only once the track's transform is there, so the callback hands
        // it out through this variable.
        SceneObject stack = null;
        using var s = RunnerScene.Start(t => stack = PieceBuilder.CubeStack(TrackPieces.Place("at", t, new Vector3(0f, 0f, 6f), 0f).Transform, 3));
        s.Step(30);
        // Fetched before the pick-up, because joining moves this cube from the stack to the tower
        // and it could not be reached through the stack afterwards.
        var top = stack.Transform.GetChild(1);
        s.Tap();
        s.StepUntil(() => stack.Transform.Parent == s.Tower.Transform, 120, "stack picked up");

        Assert.Equal(4, s.Cubes);
        // Bursts and pop-ups come one per cube, but the whole stack makes a single sound and a
        // single vibration.
        Assert.Equal(3, s.Effects["effects/cfk_fk"]);
        Assert.Equal(3, CountPopups(s));
        Assert.Equal(new[] { "shiqu" }, s.Audio.Played().ToArray());
        // The stacked cubes moved with the cube that joined and stay where that put them: on top of the tower.
        Assert.Equal(s.Tower.Transform, top.Parent);
        // Four cubes stand at heights 0 to 3, so the top one is at 3.
        Assert.Equal(3f, top.Position.Y, 2);
        for (int i = 1; i < 4; i++) Assert.Equal(SceneObject.Untagged, s.Tower.Transform.GetChild(i).SceneObject.Tag);
        Assert.Equal(1, s.App.GetSystem<TowerRun.Engine.Platform.Vibrator>().RequestCount);

        s.Step(5);
        // The character needs a few frames to settle, then stands half a unit above the top cube's
        // position: 3 + 0.5.
        Assert.Equal(3.5f, s.Rig.Characters.Position.Y, 1);
    }

    [Fact]
    public void PopUpsFanOutOverTheTowerAndFollowItThroughASwerve()
    {
        SceneObject stack = null;
        using var s = RunnerScene.Start(t => stack = PieceBuilder.CubeStack(TrackPieces.Place("at", t, new Vector3(0f, 0f, 6f), 0f).Transform, 3));
        s.Step(30);
        s.Tap();
        s.StepUntil(() => stack.Transform.Parent == s.Tower.Transform, 120, "stack picked up");
        s.Step(2);
        var popups = new List<Transform>();
        var t = s.Manager.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.Name == "scorepopup") popups.Add(t.GetChild(i));
        Assert.Equal(3, popups.Count);
        // Three places side by side, none on another.
        Assert.Equal(3, popups.Select(p => MathF.Round(p.Position.X, 2)).Distinct().Count());

        // Both baselines are taken in the same frame, so the pop-ups and the tower are compared
        // over the same two steps.
        var before = popups.Select(p => p.Position).ToArray();
        var towerBefore = s.Tower.getToUiPos(s.Rig.Characters.Position);
        s.Controller.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        s.Step(2);
        float towerMoved = s.Tower.getToUiPos(s.Rig.Characters.Position).X - towerBefore.X;
        // Guards the comparison below: if the tower's point stood still, pop-ups that do not
        // follow it would pass as well.
        Assert.True(MathF.Abs(towerMoved) > 1e-3f, "the swerve does not move the tower on the screen");
        for (int i = 0; i < popups.Count; i++)
        {
            // A pop-up may differ from the tower's shift by 15 percent: for a shift of 100,
            // anything from 85 to 115 passes.
            Assert.Equal(towerMoved, popups[i].Position.X - before[i].X, MathF.Abs(towerMoved) * 0.15f);
            Assert.True(popups[i].Position.Y > before[i].Y, "pop-ups rise as they go");
        }
    }

    static int CountPopups(RunnerScene s)
    {
        // Pop-ups are direct children of the manager and are told apart by name, so renaming them
        // breaks this count.
        int n = 0;
        var t = s.Manager.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.Name == "scorepopup") n++;
        return n;
    }

    [Fact]
    public void TheMagnetPullsCubesThatJoinOnlyWhenTheTowerTriggerTouchesThem()
    {
        SceneObject side = null;
        using var s = RunnerScene.Start(t =>
        {
            // The magnet lies at z 4 and the cube at z 9, 1.95 to the side, so the run takes the
            // magnet first and the cube is off the tower's straight path.
            var magnet = new SceneObject("MagnetAt", t);
            magnet.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            TrackPieces.Trigger("Magnet", Tags.Magnet, magnet.Transform, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
            side = PieceBuilder.CubeStack(TrackPieces.Place("at", t, new Vector3(1.95f, 0f, 9f), 0f).Transform, 1);
        }, speed: 4f);
        s.Tap();
        s.StepUntil(() => s.Tower.isMagnet, 120, "magnet taken");
        // The taken magnet hangs from the same parent that a pulled cube is moved to below.
        Assert.Equal(s.Controller.parent, s.App.Scenes.FindWithTag(Tags.Magnet).Transform.Parent);

        s.StepUntil(() => side.Transform.Parent == s.Controller.parent, 120, "cube pulled");
        // Pulled towards the tower, but not part of it yet.
        Assert.Equal(1, s.Cubes);
        // The pulled cube keeps its pick-up tag until the tower's trigger touches it; joining is a
        // second step after the pull.
        Assert.Equal(Tags.TowerBuild, side.Tag);
        s.StepUntil(() => side.Transform.Parent == s.Tower.Transform, 60, "cube joined");
        Assert.Equal(2, s.Cubes);

        s.StepSeconds(3f);
        Assert.False(s.Tower.isMagnet);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(12)]
    public void FieldOfViewIsSixtyUpToSixCubesAndFollowsTheCurveFromSeven(int cubes)
    {
        using var s = RunnerScene.Start(beforeStart: p => p.SetInt(PrefKeys.cubeNum, 4));
        // The stored upgrade gives 5 cubes, so the loop adds the rest: one for 6, seven for 12.
        for (int i = 5; i < cubes; i++) s.Tower.StackedCubes(RunnerRig.Cube.Instantiate(s.Tower.Transform), false);
        // Starting from 75 makes the view ease to its target, so a result of 60 cannot come from a
        // camera that never moved.
        s.Rig.Camera.FieldOfView = 75f;
        s.StepSeconds(8f);
        float expected = cubes > 6 ? Math.Clamp(s.Tower.cameraValue.Evaluate(cubes), 60f, 90f) : 60f;
        Assert.Equal(expected, s.Rig.Camera.FieldOfView, 0.2f);
    }

    [Fact]
    public void FieldOfViewNeverLeavesSixtyToNinety()
    {
        using var s = RunnerScene.Start(beforeStart: p => p.SetInt(PrefKeys.cubeNum, 4));
        // A curve stuck at 140 asks for more than the limit, and ten cubes are enough for the
        // curve to apply.
        s.Tower.cameraValue = TowerRun.Engine.Animations.AnimationCurve.Constant(140f);
        for (int i = 0; i < 5; i++) s.Tower.StackedCubes(RunnerRig.Cube.Instantiate(s.Tower.Transform), false);
        float highest = 0f;
        for (int f = 0; f < 600; f++)
        {
            s.Step();
            highest = MathF.Max(highest, s.Rig.Camera.FieldOfView);
        }
        // The highest of 600 frames must come close to 90, which shows the view did climb, and no
        // frame may pass it.
        Assert.InRange(highest, 89.5f, 90f);
    }

    [Fact]
    public void TwoCoinsTakenInOneFrameCountWhenTheirIconsLand()
    {
        using var s = RunnerScene.Start();
        var view = s.Manager.gameView.GetComponent<GameView>();
        int gold = view.gold;
        var a = new SceneObject("Coin") { Tag = Tags.Coin };
        var b = new SceneObject("Coin") { Tag = Tags.Coin };
        a.Transform.Position = new Vector3(-1f, 0f, 5f);
        b.Transform.Position = new Vector3(1f, 0f, 5f);

        s.Tower.EatCoin(a);
        s.Tower.EatCoin(b);
        // The coin disappears and bursts at once, but the count waits for the flying icon: still 0
        // after 0.45 seconds, 2 after 0.7.
        Assert.False(a.ActiveSelf);
        Assert.Equal(0, s.Controller.addNum);
        Assert.Equal(2, s.Effects["effects/cfk_jin"]);

        s.StepSeconds(0.45f);
        Assert.Equal(0, s.Controller.addNum);
        s.StepSeconds(0.25f);
        Assert.Equal(2, s.Controller.addNum);
        Assert.Equal(gold + 2, view.gold);
        // The counter is back at its normal scale after both icons have landed, even though they
        // arrive close together.
        Assert.Equal(Vector3.One, s.Tower.goldPos.Parent.LocalScale);
        Assert.Equal(2, s.Audio.Calls.Count(c => c.Kind == TowerRun.Engine.Audio.AudioCallKind.Play && c.Clip == "baoshi"));
    }
}
