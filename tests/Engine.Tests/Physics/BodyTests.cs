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

    [Fact]
    public void CarriedColumnStandsOnTheCubeBelowWhileTheRunnerMoves()
    {
        using var app = TestApp.Start();
        Floor();
        var (runner, cubes) = Column(5, Vector3.Zero);
        runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 15f) });
        app.StepSeconds(3f);
        for (int i = 0; i < cubes.Count; i++)
        {
            var p = cubes[i].Transform.Position;
            Assert.Equal(i + 0.5f, p.Y, 2);
            Assert.Equal(runner.Transform.Position.Z, p.Z, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CubesAboveALostCubeFallOntoWhatRemainsAndSettleWithoutJitter(bool hide)
    {
        using var app = TestApp.Start();
        Floor();
        var (runner, cubes) = Column(5, Vector3.Zero);
        runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 15f) });
        app.StepSeconds(1f);
        if (hide) cubes[1].SetActive(false);
        else cubes[1].Transform.SetParent(null);
        app.StepSeconds(1.5f);

        var heights = new[] { cubes[2], cubes[3], cubes[4] };
        var before = new float[3];
        for (int i = 0; i < 3; i++) before[i] = heights[i].Transform.LocalPosition.Y;
        for (int frame = 0; frame < 120; frame++)
        {
            app.Step();
            for (int i = 0; i < 3; i++) Assert.Equal(before[i], heights[i].Transform.LocalPosition.Y, 4);
        }
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1.5f, heights[i].Transform.Position.Y, 2);
        Assert.Equal(0.5f, cubes[0].Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FastContinuousBodyDoesNotTunnelThroughAThinWall(bool carried)
    {
        using var app = TestApp.Start();
        Assert.Equal(0.02f, app.App.Time.FixedDeltaTime);
        var wall = Box("Wall", new Vector3(0, 0.5f, 10.1f), new Vector3(4, 1, 0.2f), tag: "Barriere");
        SceneObject cube;
        if (carried)
        {
            var runner = new SceneObject("Runner");
            Body(runner, kinematic: true);
            runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 25f) });
            cube = Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One, runner.Transform);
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
        Assert.Equal(9.5f, cube.Transform.Position.Z, 1);
        Assert.True(cube.Transform.Position.Z <= 9.5f + 0.01f);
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
        var (runner, cubes) = Column(3, Vector3.Zero);
        runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 15f) });
        // What the game does with a cube that strikes a wall: drop it from the tower and let it rest.
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            cube.AddComponent<ContactLog>().OnCollision = c =>
            {
                if (c.Tag != "Barriere" || cube.Transform.Parent == null) return;
                cube.Transform.SetParent(null);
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
        Assert.Equal(7.5f, stopped[0].Z, 1);
        Assert.Equal(7.5f, stopped[1].Z, 1);
        // The top cube passed over the wall and came down onto the floor with the runner.
        Assert.Same(runner.Transform, cubes[2].Transform.Parent);
        Assert.Equal(0.5f, cubes[2].Transform.Position.Y, 2);
        Assert.True(cubes[2].Transform.Position.Z > 20f);
    }
}
