/*
 * Checks the physics bodies: falling, stacking, being carried by a moving runner, stopping at
 * walls, sleeping, constraints and contacts. Each test starts its own TestApp before it builds
 * anything, as the PhysicsScene helpers (Floor, Box, Body, Column) take no app argument. It then
 * steps time and compares transforms with positions worked out from the box sizes. Mover supplies
 * steady motion and ContactLog records hits. The floor's top is at height 0, so a unit cube at
 * rest has its centre at 0.5.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DynamicBodyFallsAndRestsOnTheFloor()
    {
        using var app = TestApp.Start();
        Floor();
        var cube = Box("Cube", new Vector3(0, 3, 0), Vector3.One);
        var body = Body(cube);
        app.StepSeconds(2f);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 2);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    /// <summary>
    /// Covers a low tower and a tall, fast one, since errors in resting height would add up over 30
    /// cubes. Cube i must stand at i + 0.5 and keep level with the runner along Z.
    /// </summary>
    [Theory]
    [InlineData(5, 15f)]
    [InlineData(30, 25f)]
    public void CarriedColumnStandsOnTheCubeBelowWhileTheRunnerMoves(int count, float speed)
    {
        using var app = TestApp.Start();
        Floor(400f);
        var (runner, cubes) = Column(count, Vector3.Zero);
        runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, speed) });
        app.StepSeconds(3f);
        for (int i = 0; i < cubes.Count; i++)
        {
            var p = cubes[i].Transform.Position;
            Assert.Equal(i + 0.5f, p.Y, 2);
            Assert.Equal(runner.Transform.Position.Z, p.Z, 3);
        }
    }

    /// <summary>
    /// A cube can leave the column by being hidden or by being detached, from the bottom or from
    /// the middle. The cubes above must close the gap in each case.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(0, true)]
    public void CubesAboveALostCubeFallOntoWhatRemainsAndSettleWithoutJitter(int lost, bool hide)
    {
        using var app = TestApp.Start();
        Floor();
        var (runner, cubes) = Column(5, Vector3.Zero);
        runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 15f) });
        app.StepSeconds(1f);
        if (hide) cubes[lost].SetActive(false);
        else cubes[lost].Transform.SetParent(null);
        app.StepSeconds(1.5f);

        // After the removal, the index in this list is a cube's new place in the tower. With cube
        // 1 lost, cube 2 moves to index 1 and has to come down from 2.5 to 1.5.
        var remaining = new List<SceneObject>(cubes);
        remaining.RemoveAt(lost);
        var before = new float[remaining.Count];
        // Heights are noted once the fall is over, then compared on each of 120 frames, so even a
        // small bounce that returns to the same place would fail.
        for (int i = 0; i < remaining.Count; i++) before[i] = remaining[i].Transform.LocalPosition.Y;
        for (int frame = 0; frame < 120; frame++)
        {
            app.Step();
            for (int i = 0; i < remaining.Count; i++) Assert.Equal(before[i], remaining[i].Transform.LocalPosition.Y, 4);
        }
        for (int i = 0; i < remaining.Count; i++)
        {
            Assert.Same(runner.Transform, remaining[i].Transform.Parent);
            Assert.Equal(i + 0.5f, remaining[i].Transform.Position.Y, 2);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FastContinuousBodyDoesNotTunnelThroughAThinWall(bool carried)
    {
        using var app = TestApp.Start();
        // The speed is chosen for this step: 25 units/s × 0.02 s moves 0.5 a step, more than the
        // wall's thickness of 0.2.
        Assert.Equal(0.02f, app.App.Time.FixedDeltaTime);
        var wall = Box("Wall", new Vector3(0, 0.5f, 10.1f), new Vector3(4, 1, 0.2f), tag: "Barriere");
        SceneObject cube;
        if (carried)
        {
            var runner = new SceneObject("Runner");
            Body(runner, kinematic: true);
            runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 25f) });
            cube = Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One, runner.Transform);
            // The cube is frozen along Z and moves only because its parent does, yet the wall must
            // still hold it back while the runner drives on.
            Body(cube, constraints: BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation, continuous: true).UseGravity = false;
        }
        else
        {
            cube = Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One);
            var body = Body(cube, continuous: true);
            body.UseGravity = false;
            body.Velocity = new Vector3(0, 0, 25f);
        }
        var log = cube.AddComponent<ContactLog>();
        var wallLog = wall.AddComponent<ContactLog>();
        app.StepSeconds(1f);
        // The wall's near face is at 10.1 - 0.1 = 10, and the cube reaches 0.5 ahead of its
        // centre, so it stops at 9.5. The next check is stricter on one side: the cube may sink in
        // by no more than 0.01.
        Assert.Equal(9.5f, cube.Transform.Position.Z, 1);
        Assert.True(cube.Transform.Position.Z <= 9.5f + 0.01f);
        // Both objects hear of the contact, and only once, although the cube goes on touching the
        // wall.
        Assert.Equal(1, log.Count("hit Wall"));
        Assert.Equal(1, wallLog.Count("hit Cube"));
    }

    [Fact]
    public void DetachedCubeStopsAgainstTheWallAndStays()
    {
        using var app = TestApp.Start();
        Floor();
        // Just under two cubes high: a cube resting exactly level with the top would touch it.
        Box("Wall", new Vector3(0, 0.95f, 8.1f), new Vector3(4, 1.9f, 0.2f), tag: "Barriere");
        // The two lower cubes reach up to height 2 and strike the 1.9 high wall; the third starts
        // at 2 and clears it.
        var (runner, cubes) = Column(3, Vector3.Zero);
        runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 15f) });
        // What the game does with a cube that strikes a wall: drop it from the tower and let it rest.
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            cube.AddComponent<ContactLog>().OnCollision = c =>
            {
                // Once detached, a cube has no parent, so further contacts with the wall are
                // ignored.
                if (c.Tag != "Barriere" || cube.Transform.Parent == null) return;
                cube.Transform.SetParent(null);
                // Sleep ends the cube's motion where it struck; the exact comparisons below rely
                // on it not moving again.
                cube.GetComponent<PhysicsBody>().Sleep();
            };
        }
        app.StepSeconds(1.5f);
        var stopped = new[] { cubes[0].Transform.Position, cubes[1].Transform.Position };
        app.StepSeconds(1f);
        Assert.Null(cubes[0].Transform.Parent);
        Assert.Null(cubes[1].Transform.Parent);
        Assert.Equal(stopped[0], cubes[0].Transform.Position);
        Assert.Equal(stopped[1], cubes[1].Transform.Position);
        // The wall's near face at 8 less half a cube.
        Assert.Equal(7.5f, stopped[0].Z, 1);
        Assert.Equal(7.5f, stopped[1].Z, 1);
        // The top cube passed over the wall and came down onto the floor with the runner.
        Assert.Same(runner.Transform, cubes[2].Transform.Parent);
        Assert.Equal(0.5f, cubes[2].Transform.Position.Y, 2);
        Assert.True(cubes[2].Transform.Position.Z > 20f);
    }
}

/// <summary>
/// Covers how single bodies behave: resting, sleeping, constraints, pushing, mass, and colliders
/// whose body or place changes.
/// </summary>
public class BodyBehaviourTests
{
    [Fact]
    public void FreeBoxesStackOnEachOther()
    {
        using var app = TestApp.Start();
        Floor();
        var low = Box("Low", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(low);
        // Set 0.2 to the side, so that the test also shows landing off centre does not slide
        // either box.
        var high = Box("High", new Vector3(0.2f, 4f, 0), Vector3.One);
        Body(high);
        app.StepSeconds(2f);
        Assert.Equal(0.5f, low.Transform.Position.Y, 2);
        Assert.Equal(1.5f, high.Transform.Position.Y, 2);
        Assert.Equal(0f, low.Transform.Position.X, 3);
        Assert.Equal(0.2f, high.Transform.Position.X, 3);
    }

    [Fact]
    public void SphereRestsOnABox()
    {
        using var app = TestApp.Start();
        Floor();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(1, 3, 2);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        Body(ball);
        app.StepSeconds(2f);
        Assert.Equal(new Vector3(1, 0.25f, 2), ball.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void SleepingBodyHangsUntilWokenAndVelocityWakesIt()
    {
        using var app = TestApp.Start();
        Floor();
        var cube = Box("Cube", new Vector3(0, 3, 0), Vector3.One);
        var body = Body(cube);
        body.Sleep();
        app.StepSeconds(1f);
        Assert.True(body.IsSleeping);
        // Compared exactly, since a sleeping body must not move at all, not even by one step of
        // gravity.
        Assert.Equal(3f, cube.Transform.Position.Y);
        body.WakeUp();
        app.StepSeconds(2f);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 2);

        body.Sleep();
        // Setting a velocity wakes the body without WakeUp. Three frames hold at least two physics
        // steps of 0.02 s, about 0.2 units of rise at 5 units/s, enough to pass 0.6 from a rest at
        // 0.5.
        body.Velocity = new Vector3(0, 5, 0);
        Assert.False(body.IsSleeping);
        app.Step(3);
        Assert.True(cube.Transform.Position.Y > 0.6f);
    }

    [Fact]
    public void ConstraintsFreezeMotionAndTurningPerAxis()
    {
        using var app = TestApp.Start();
        var cube = Box("Cube", Vector3.Zero, Vector3.One);
        // There is no floor here, so the frozen Y axis must hold against gravity as well as
        // against the velocity set below. Axes that are not frozen move on: 1 unit along X and 45
        // degrees about Y in one second.
        var body = Body(cube, constraints: BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotationX);
        body.Velocity = new Vector3(1, 1, 0);
        body.AngularVelocity = new Vector3(90, 45, 0);
        app.StepSeconds(1f);
        var p = cube.Transform.Position;
        Assert.Equal(0f, p.Y);
        Assert.Equal(1f, p.X, 1);
        Assert.Equal(45f, cube.Transform.EulerAngles.Y, 0);
        Assert.Equal(0f, cube.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void KinematicMovesLandOnTheNextStepAndPushDynamicBodies()
    {
        using var app = TestApp.Start();
        Floor();
        var pusher = Box("Pusher", new Vector3(0, 0.5f, -2f), Vector3.One);
        var kinematic = Body(pusher, kinematic: true);
        var cube = Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(cube);
        kinematic.MovePosition(new Vector3(0, 0.5f, -0.7f));
        kinematic.MoveRotation(MathUtil.Euler(0, 90, 0));
        // The move is only a request until the next physics step, so the transform has not changed
        // yet.
        Assert.Equal(-2f, pusher.Transform.Position.Z);
        app.StepSeconds(0.2f);
        Assert.Equal(-0.7f, pusher.Transform.Position.Z, 4);
        Assert.Equal(90f, pusher.Transform.EulerAngles.Y, 2);
        // The pusher's front ends at -0.7 + 0.5 = -0.2, while the cube's back was at -0.5. The
        // overlap of 0.3 is given wholly to the dynamic cube, as the kinematic body does not
        // yield.
        Assert.Equal(0.3f, cube.Transform.Position.Z, 2);
    }

    [Fact]
    public void OverlappingDynamicBodiesPartByMass()
    {
        using var app = TestApp.Start();
        // Without gravity, the only movement left is the one that separates the boxes.
        PhysicsWorld.Of(app.App).Gravity = Vector3.Zero;
        var light = Box("Light", new Vector3(-0.4f, 0, 0), Vector3.One);
        Body(light);
        var heavy = Box("Heavy", new Vector3(0.4f, 0, 0), Vector3.One);
        Body(heavy).Mass = 3f;
        app.Step(3);
        // The centres are 0.8 apart, so the unit boxes overlap by 0.2. The share is inverse to
        // mass: the light box moves 3/4 of it, 0.15, and the one of mass 3 moves 0.05.
        Assert.Equal(-0.55f, light.Transform.Position.X, 3);
        Assert.Equal(0.45f, heavy.Transform.Position.X, 3);
    }

    [Fact]
    public void ColliderFollowsItsBodyComingAndGoing()
    {
        using var app = TestApp.Start();
        Floor();
        var cube = Box("Cube", new Vector3(0, 3, 0), Vector3.One);
        var collider = cube.GetComponent<Collider>();
        Assert.Null(collider.AttachedBody);
        var body = Body(cube);
        Assert.Same(body, collider.AttachedBody);
        app.StepSeconds(0.3f);
        Component.Destroy(body);
        // Checked after a step, which gives the destroyed body time to let go of its collider.
        app.Step();
        Assert.Null(collider.AttachedBody);
        // The cube was stopped in mid-fall, so its height is read here and not worked out. It must
        // then stay exactly there, with nothing left to move it.
        float y = cube.Transform.Position.Y;
        app.StepSeconds(1f);
        Assert.Equal(y, cube.Transform.Position.Y);
        // Static now, so a falling body lands on it.
        var top = Box("Top", new Vector3(0, y + 2f, 0), Vector3.One);
        Body(top);
        app.StepSeconds(2f);
        Assert.Equal(y + 1f, top.Transform.Position.Y, 2);
    }

    [Fact]
    public void StaticColliderThatMovesIsFoundWhereItWent()
    {
        using var app = TestApp.Start();
        var ledge = Box("Ledge", new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2));
        var cube = Box("Cube", new Vector3(50, 5, 50), Vector3.One);
        Body(cube);
        // Lets the ledge be taken in at its first place before it moves. With no floor in the
        // scene, the cube would fall past if the ledge were still looked for there.
        app.Step(2);
        ledge.Transform.Position = new Vector3(50, 0, 50);
        app.StepSeconds(2f);
        // The ledge is 0.2 thick, so its top is at 0.1, and half a cube above that is 0.6.
        Assert.Equal(0.6f, cube.Transform.Position.Y, 2);
    }

    [Fact]
    public void CarriedColumnStaysStackedThroughACorner()
    {
        using var app = TestApp.Start();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (runner, cubes) = Column(4, new Vector3(5, 0, 0));
        app.Step(10);
        for (int i = 0; i < 90; i++)
        {
            // The runner's transform is turned about the world origin directly, with no Mover, so
            // the cubes must follow both its change of place and its turn. Their local positions
            // have to stay those of a straight column.
            runner.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 1f);
            app.Step();
        }
        for (int i = 0; i < cubes.Count; i++)
        {
            Assert.Equal(new Vector3(0, i + 0.5f, 0), cubes[i].Transform.LocalPosition, new Vector3Comparer(0.01f));
        }
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is within the tolerance, which limits
/// the error as a whole and not per axis.
/// </summary>
sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    readonly float tolerance;
    public Vector3Comparer(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that differ slightly can be equal here and so must share a hash; a constant ensures
    /// that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>
/// Checks that a continuous body's sweep counts the other body's motion too, so that it does not
/// hit something that is moving away at the same speed.
/// </summary>
public class SweepTests
{
    [Fact]
    public void SweepsMeasureAgainstAKinematicBodysOwnMotion()
    {
        using var app = TestApp.Start();
        var runner = new SceneObject("Runner");
        Body(runner, kinematic: true);
        runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 25f) });
        var cube = Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One, runner.Transform);
        Body(cube, constraints: BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ, continuous: true).UseGravity = false;
        var log = cube.AddComponent<ContactLog>();
        // A thin slider just ahead that keeps pace, then halts.
        var slider = Box("Slider", new Vector3(0, 0.5f, 0.7f), new Vector3(2, 1, 0.2f));
        var sliderMover = slider.AddComponent(new Mover { Body = Body(slider, kinematic: true), Velocity = new Vector3(0, 0, 25f) });
        app.StepSeconds(1f);
        Assert.Empty(log.Events);
        Assert.Equal(runner.Transform.Position.Z, cube.Transform.Position.Z, 3);

        // Now the gap closes. The cube must stop with its centre 0.6 behind the slider's, half its
        // own depth plus half the slider's, and log a single hit while the runner carries on.
        sliderMover.Velocity = Vector3.Zero;
        app.StepSeconds(0.5f);
        Assert.Equal(new[] { "hit Slider" }, log.Events);
        Assert.Equal(slider.Transform.Position.Z - 0.6f, cube.Transform.Position.Z, 1);
        Assert.True(cube.Transform.Position.Z <= slider.Transform.Position.Z - 0.59f);
    }
}
