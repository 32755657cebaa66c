/*
 * Checks when solid contacts are reported, to whom and with what content, and how they differ from
 * trigger notices. Each test builds a small scene, hangs a ContactLog on the objects of interest,
 * steps the app and compares the logged strings in order. Logs have to be attached before the
 * steps whose notices they should hear.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void LandingReportsOneEnterToBothSidesWithTheOthersTagAndName()
    {
        using var app = TestApp.Start();
        var floor = Floor();
        floor.Tag = "Empty";
        var floorLog = floor.AddComponent<ContactLog>();
        var cube = Box("Cube", new Vector3(0, 2, 0), Vector3.One, tag: "TowerBuild");
        Body(cube);
        var cubeLog = cube.AddComponent<ContactLog>();
        Collision seen = default;
        // The log calls this after storing the event, so the collision can be inspected once the
        // steps are over.
        cubeLog.OnCollision = c => seen = c;
        app.StepSeconds(2f);
        Assert.Equal(new[] { "hit Floor" }, cubeLog.Events);
        Assert.Equal(new[] { "hit Cube" }, floorLog.Events);
        Assert.Equal("Empty", seen.Tag);
        Assert.Same(floor, seen.SceneObject);
        // The floor has a collider but no PhysicsBody, so there is no body to report.
        Assert.Null(seen.Body);
        Assert.Equal(1f, seen.Normal.Y, 3);
    }

    [Fact]
    public void KinematicAgainstStaticIsNoCollision()
    {
        using var app = TestApp.Start();
        var wall = Box("Wall", Vector3.Zero, Vector3.One);
        var log = wall.AddComponent<ContactLog>();
        // The wall ends at z = 0.5 and the probe starts at z = 0, so the two overlap by half a
        // unit from the outset.
        var probe = Box("Probe", new Vector3(0, 0, 0.5f), Vector3.One);
        Body(probe, kinematic: true);
        app.Step(10);
        Assert.Empty(log.Events);
        Assert.Equal(new Vector3(0, 0, 0.5f), probe.Transform.Position);
    }

    [Fact]
    public void DisabledColliderStopsTouchingAndTouchesAnewWhenBack()
    {
        using var app = TestApp.Start();
        var floor = Floor();
        var cube = Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(cube);
        var log = cube.AddComponent<ContactLog>();
        app.Step(10);
        floor.SetActive(false);
        app.Step(2);
        floor.SetActive(true);
        // The cube fell while the floor was off. With the floor's centre one unit below the
        // cube's, its top meets the cube's bottom again; z = 90 is where Floor() had already put
        // it.
        floor.Transform.Position = new Vector3(0, cube.Transform.Position.Y - 1f, 90f);
        app.Step(10);
        Assert.Equal(new[] { "hit Floor", "hit Floor" }, log.Events);
    }

    [Fact]
    public void DynamicBodyTouchingAStaticTriggerGetsTriggerNoticesNotCollisions()
    {
        using var app = TestApp.Start();
        Floor();
        var coin = Box("Coin", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, tag: "Coin");
        var cube = Box("Cube", new Vector3(0, 3, 0), Vector3.One);
        Body(cube);
        var log = cube.AddComponent<ContactLog>();
        app.StepSeconds(2f);
        // The coin's top is at 0.75, so the falling cube reaches it before the floor at 0.
        Assert.Equal(new[] { "enter Coin", "hit Floor" }, log.Events);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 2);
        Assert.Equal(new Vector3(0, 0.5f, 0), coin.Transform.Position);
    }
}
