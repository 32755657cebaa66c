/*
 * Runs towers of different heights into walls, gaps, the finish stairs and hazards, and checks
 * what is left of the tower and how the run ends. A scene is built with a small track, a tap
 * starts it, and frames are stepped until a cube is lost or the game-over state is set. The
 * cubeNum preference must be written before the start, because it decides how many cubes the tower
 * begins with. Contacts of the character are partly delivered by calling OnCollisionEnter
 * directly, so that the result can be checked before another frame passes.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Runner;

public class CollectablesTests
{
    // A wall whose foot centre is at z 8 and one unit deep: its face towards the runner is at 7.5, the contact shell
    // stands a hair proud of it. However far a physics step carries the tower into it, a lost cube rests at the face.
    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    public void ACubeLeftAtAWallStopsAtItsFace(float speed)
    {
        // cubeNum counts the cubes beyond the first, so 1 makes a tower of two; the wall, one cube
        // high, takes one and leaves one.
        using var s = RunnerScene.Start(t => RunnerScene.Wall(t, 8f, 1), speed: speed, beforeStart: p => p.SetInt(PrefKeys.cubeNum, 1));
        s.Tap();
        s.StepUntil(() => s.Cubes == 1, 120, "a cube stripped");
        // Ten more frames let the run go on, so the position read below is where the cube rests
        // and not where it first touched.
        s.Step(10);
        // A lost cube is told apart by having no parent. Single also fails the test if none or
        // more than one was lost.
        var lost = s.App.Scenes.FindAll<PhysicsBody>().Single(b => b.SceneObject.Name == "Cube" && b.Transform.Parent == null);
        // The position is the cube's centre, so half its depth is added to get the side that faces
        // the wall.
        float front = lost.Transform.Position.Z + RunnerRig.CubeDepth / 2f;
        Assert.InRange(front, 7.4f, 7.5f);
    }

    [Fact]
    public void AThreeCubeTowerAgainstATwoHighWallGoesOnWithOneCubeAndTheCharacterComesDown()
    {
        using var s = RunnerScene.Start(t => RunnerScene.Wall(t, 8f, 2), beforeStart: p => p.SetInt(PrefKeys.cubeNum, 2));
        // Children are ordered from the bottom up: index 2 is the top of three cubes, and it must
        // be child 0 once the two below it are gone.
        var top = s.Tower.Transform.GetChild(2);
        s.Tap();
        s.StepUntil(() => s.Cubes == 1, 120, "two cubes stripped");
        s.StepSeconds(1.5f);

        Assert.Equal(GameState.Playing, s.Controller.state);
        Assert.False(s.Controller.gameOverState);
        Assert.Equal(top, s.Tower.Transform.GetChild(0));
        Assert.Equal(0f, top.Position.Y, 1);
        Assert.Equal(0.5f, s.Rig.Characters.Position.Y, 1);
        // One bump sound for each lost cube, so two here.
        Assert.Equal(2, s.Audio.Played().Count(c => c == "zhuang"));
        // The lost cubes stay at the wall.
        var lost = s.App.Scenes.FindAll<PhysicsBody>().Where(b => b.SceneObject.Name == "Cube" && b.Transform.Parent == null).ToList();
        Assert.Equal(2, lost.Count);
        Assert.All(lost, b => Assert.InRange(b.Transform.Position.Z, 6.5f, 7.6f));
        // Without Collectables a lost cube no longer reacts to contacts, so it can't be stripped
        // or counted a second time.
        Assert.All(lost, b => Assert.Null(b.GetComponent<Collectables>()));
    }

    [Fact]
    public void TheLastCubeAtAWallStaysInTheTowerAndTheFailedScreenOpensASecondLater()
    {
        using var s = RunnerScene.Start(t => RunnerScene.Wall(t, 8f, 2));
        s.Tap();
        s.StepUntil(() => s.Controller.gameOverState, 120, "game over");
        // With a single cube there is nothing left to ride on, so the cube is kept as a child and
        // the run is stopped instead.
        Assert.Equal(1, s.Cubes);
        Assert.Equal(GameState.Stop, s.Controller.state);
        // Stepping to 0.1 s before the pause ends and then 0.15 s further pins the opening of the
        // screen to that short span.
        s.StepSeconds(PlayerController.FailPause - 0.1f);
        Assert.False(s.Manager.overView.ActiveSelf);
        s.StepSeconds(0.15f);
        Assert.True(s.Manager.overView.ActiveSelf);
        Assert.Contains("lose", s.Audio.Played());
    }

    [Fact]
    public void TheLastCubeInAGapDropsAwayAndBringsTheCharacterDown()
    {
        // The track lays its own floor around the gap; the scene's default floor would close it,
        // hence floor: false.
        using var s = RunnerScene.Start(t => RunnerScene.FloorWithGap(t, 8f, 3f), floor: false);
        var cube = s.Tower.Transform.GetChild(0).SceneObject;
        s.Tap();
        s.StepUntil(() => s.Controller.gameOverState, 120, "game over");
        Assert.False(cube.ActiveSelf);
        Assert.Null(cube.Transform.Parent);
        Assert.Equal(0, s.Cubes);
        Assert.Equal(-0.5f, cube.Transform.Position.Y, 3);
        // The character comes down one frame after the cube has gone, so its height is read only
        // after this step.
        s.Step();
        Assert.Equal(0f, s.Rig.Characters.Position.Y, 3);
        Assert.Equal(1, s.Effects["effects/cfk_fkyj"]);
        Assert.Contains("diaoluo", s.Audio.Played());
        s.StepSeconds(PlayerController.FailPause + 0.05f);
        Assert.True(s.Manager.overView.ActiveSelf);
    }

    [Fact]
    public void AGapTakesTheBottomCubeAndTheTowerRidesOn()
    {
        using var s = RunnerScene.Start(t => RunnerScene.FloorWithGap(t, 8f, 2f), beforeStart: p => p.SetInt(PrefKeys.cubeNum, 2), floor: false);
        s.Tap();
        s.StepSeconds(2.5f);
        Assert.Equal(2, s.Cubes);
        Assert.False(s.Controller.gameOverState);
        Assert.Equal(0f, s.Tower.Transform.GetChild(0).Position.Y, 1);
    }

    /// <summary>
    /// The result is the larger of the value so far and the step below the one reached. Step 7
    /// gives 6, while 20 gives 15 and 15 gives 10, because the values jump there. Step 5 after 6
    /// leaves 6, so the multiplier doesn't drop.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 6)]
    [InlineData(6, 5, 6)]
    [InlineData(1, 20, 15)]
    [InlineData(1, 15, 10)]
    [InlineData(10, 15, 10)]
    [InlineData(15, 20, 15)]
    [InlineData(1, 2, 1)]
    [InlineData(3, 0, 3)]
    public void TheMultiplierRule(int before, int step, int after) => Assert.Equal(after, Multiplier.AfterStep(before, step));

    [Fact]
    public void TheStaircaseStripsOneCubePerStepRaisesTheCameraEachTimeAndPassesOnTheLastCube()
    {
        var level = new LevelFile { speed = 10f, track = { TrackSegment.Run(10f) } };
        using var s = RunnerScene.Start(t => TrackBuilder.Build(t, level, new TrackLayout(level)), beforeStart: p => p.SetInt(PrefKeys.cubeNum, 4), floor: false);
        float restY = s.Rig.CameraRig.y_offset.Y;
        s.Tap();
        s.StepUntil(() => s.Controller.gameOverState, 600, "pass");
        // Five cubes: four left on steps 2 to 5, the last one stops at step 6.
        Assert.Equal(5, s.Manager.beiShu);
        // Steps 2 to 6 are hit, and each hit raises the rest offset by one, including the last,
        // which strips no cube: five in all.
        Assert.Equal(restY + 5f, s.Rig.CameraRig.y_offset.Y, 3);
        Assert.Equal(1, s.Cubes);
        Assert.True(s.Rig.CameraRig.canTurn);
        s.StepSeconds(3.1f);
        Assert.True(s.Manager.passView.ActiveSelf);
    }

    [Fact]
    public void EveryCubeThatReachesTheFinishBlockPassesWithTwenty()
    {
        var level = new LevelFile { speed = 10f, track = { TrackSegment.Run(10f) }, finish = new FinishStairs { steps = { } } };
        // The empty initializer above adds no elements and removes none, so the list has to be
        // cleared for the finish block to follow with no steps before it.
        level.finish.steps.Clear();
        using var s = RunnerScene.Start(t => TrackBuilder.Build(t, level, new TrackLayout(level)), beforeStart: p => p.SetInt(PrefKeys.cubeNum, 2), floor: false);
        s.Tap();
        s.StepUntil(() => s.Controller.gameOverState, 600, "finish");
        Assert.Equal(20, s.Manager.beiShu);
        Assert.True(s.Rig.CameraRig.canTurn);
    }

    [Theory]
    [InlineData(Tags.Barriere, false)]
    [InlineData(Tags.Empty, false)]
    [InlineData(Tags.Finish, true)]
    [InlineData(Tags.Xn, true)]
    public void TheCharactersOwnContactEndsTheLevelAtOnce(string tag, bool passed)
    {
        using var s = RunnerScene.Start();
        s.Tap();
        var player = s.Rig.Characters.GetChild(0).SceneObject.GetComponentInChildren<Player>();
        // A bare collider with the tag is enough, since the handler is called by hand and no
        // physics step has to bring the two together.
        var hazard = new SceneObject("7") { Tag = tag }.AddComponent(new BoxCollider());
        player.OnCollisionEnter(new Collision(hazard, Vector3.UnitZ));

        Assert.Equal(GameState.Stop, s.Controller.state);
        Assert.True(s.Controller.gameOverState);
        // The screen is already open with no frame stepped since the contact, unlike a fall or a
        // blocked last cube, which wait for the pause first.
        Assert.Equal(passed, s.Manager.passView.ActiveSelf);
        Assert.Equal(!passed, s.Manager.overView.ActiveSelf);
        Assert.Equal(passed, s.Rig.CameraRig.canTurn);
        // The object is named 7, yet the multiplier stays at 1: the character's own contact
        // doesn't take it from the name.
        Assert.Equal(1, s.Manager.beiShu);
        // A hit shows itself as the failed screen opens: a flash over the screen, a shake and the bump; a pass does not.
        var canvas = s.App.Scenes.FindObject("Canvas").Transform;
        Assert.Equal(!passed, canvas.Find(HitFeedback.FlashName) != null);
        Assert.Equal(!passed, s.Rig.CameraRig.IsShaking);
        Assert.Equal(passed ? 0 : 1, s.Audio.Played().Count(c => c == "zhuang"));
        // The other end right after, by the character or by the last cube, changes nothing: the run ended once.
        var other = new SceneObject("20") { Tag = passed ? Tags.Barriere : Tags.Finish }.AddComponent(new BoxCollider());
        player.OnCollisionEnter(new Collision(other, Vector3.UnitZ));
        s.Tower.Transform.GetChild(0).SceneObject.GetComponent<Collectables>().OnCollisionEnter(new Collision(other, Vector3.UnitZ));
        // 3.5 s outlasts the pause of either end sequence, so a second ending would have opened
        // its screen by now.
        s.StepSeconds(3.5f);
        Assert.Equal(passed, s.Manager.passView.ActiveSelf);
        Assert.Equal(!passed, s.Manager.overView.ActiveSelf);
        Assert.Equal(1, s.Manager.beiShu);
        if (passed) return;
        // A second hazard in the same moment adds nothing; both are over within half a second.
        player.OnCollisionEnter(new Collision(hazard, Vector3.UnitZ));
        Assert.Equal(1, s.Audio.Played().Count(c => c == "zhuang"));
        s.StepSeconds(0.5f);
        Assert.Null(canvas.Find(HitFeedback.FlashName));
        Assert.False(s.Rig.CameraRig.IsShaking);
    }

    [Fact]
    public void TheCharacterRunningIntoAWallAboveTheTowerFailsAtOnce()
    {
        using var s = RunnerScene.Start(t =>
        {
            // A beam over the track at the character's height: the cube passes under it.
            var beam = TrackPieces.Hazard("Beam", Tags.Barriere, t, new Vector3(0f, 0.6f, 8f), new Vector3(5f, 1f, 1f));
        });
        s.Tap();
        s.StepUntil(() => s.Manager.overView.ActiveSelf, 120, "failed screen");
        Assert.True(s.Controller.gameOverState);
        // The beam touches the character and not the tower, so the run fails with no cube lost.
        Assert.Equal(1, s.Cubes);
    }
}
