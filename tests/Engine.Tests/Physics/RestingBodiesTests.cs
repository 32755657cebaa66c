using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

/// <summary>
/// Cubes at rest on their own leave the step and wake for anything that could act on them; a scene plays the same
/// with resting on as with it off: the same places (to a rounding's creep) and the same notices, frame by frame.
/// </summary>
public class RestingBodiesTests
{
    const BodyConstraints Upright = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
    /// <summary>The frame each scene's event comes at; the cubes have long settled by then.</summary>
    const int EventFrame = 120;

    public enum Event
    {
        /// <summary>A cube dropped from above lands on the single cube.</summary>
        ContactFromAFallingBody,
        /// <summary>A trigger box sweeps over the cubes and on.</summary>
        TriggerPassingOver,
        /// <summary>A cube is put elsewhere through its transform, as a pickup does.</summary>
        MovedByHand,
        /// <summary>The static plank under the cubes sinks, then rises again.</summary>
        GroundSinks,
        /// <summary>The floor under the cubes is switched off.</summary>
        GroundGoes,
        /// <summary>A cube is given a speed upwards.</summary>
        VelocitySet,
        /// <summary>A cube is lifted through its body's move.</summary>
        MovePosition,
        /// <summary>A wall appears where the cubes stand.</summary>
        StaticAppears,
    }

    [Theory]
    [InlineData(Event.ContactFromAFallingBody)]
    [InlineData(Event.TriggerPassingOver)]
    [InlineData(Event.MovedByHand)]
    [InlineData(Event.GroundSinks)]
    [InlineData(Event.GroundGoes)]
    [InlineData(Event.VelocitySet)]
    [InlineData(Event.MovePosition)]
    [InlineData(Event.StaticAppears)]
    public void ARestingCubeWakesForWhatActsOnItAndPlaysAsIfItHadNeverRested(Event e)
    {
        var without = Play(e, rest: false);
        var with = Play(e, rest: true);
        Assert.Equal(0, without.RestingBefore);
        Assert.Equal(Cubes, with.RestingBefore);
        Assert.True(with.WokenAfter > 0, $"no cube woke for {e}");
        Assert.Equal(without.Trace.Count, with.Trace.Count);
        for (int i = 0; i < without.Trace.Count; i++) Assert.Equal(without.Trace[i], with.Trace[i]);
    }

    [Fact]
    public void ACubeLeftAloneAfterItsWakeComesToRestAgain()
    {
        using var app = TestApp.Start();
        Floor();
        var cube = Box("Cube", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = Body(cube, constraints: Upright, continuous: true);
        app.Step(10);
        Assert.True(body.IsResting);
        body.Velocity = new Vector3(0f, 3f, 0f);
        Assert.False(body.IsResting);
        app.Step(5);
        Assert.False(body.IsResting);
        Assert.True(cube.Transform.Position.Y > 0.6f);
        app.StepSeconds(2f);
        Assert.True(body.IsResting);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 4);
    }

    [Fact]
    public void RestingCanBeSwitchedOffAndEveryBodyWakes()
    {
        using var app = TestApp.Start();
        Floor();
        var body = Body(Box("Cube", new Vector3(0f, 0.5f, 0f), Vector3.One), constraints: Upright);
        app.Step(10);
        Assert.True(body.IsResting);
        PhysicsWorld.Of(app.App).LetBodiesRest = false;
        Assert.False(body.IsResting);
        app.Step(10);
        Assert.False(body.IsResting);
    }

    /// <summary>A cube on its own, and a stack of two cubes parented as track stacks are.</summary>
    const int Cubes = 3;

    /// <summary>The trace, the cubes resting as the event comes, and the cube-frames awake after it.</summary>
    static (List<string> Trace, int RestingBefore, int WokenAfter) Play(Event e, bool rest)
    {
        using var app = TestApp.Start();
        PhysicsWorld.Of(app.App).LetBodiesRest = rest;
        var floor = e == Event.GroundSinks
            ? Box("Plank", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f))
            : Floor();
        var single = Box("Single", new Vector3(-1.5f, 0.5f, 0f), new Vector3(0.96f, 1f, 0.9f));
        var root = Box("Root", new Vector3(1.5f, 0.5f, 0f), new Vector3(0.96f, 1f, 0.9f));
        var top = Box("Top", new Vector3(0f, 1f, 0f), new Vector3(0.96f, 1f, 0.9f), root.Transform);
        var cubes = new List<SceneObject> { single, root, top };
        var logs = new List<ContactLog>();
        foreach (var cube in cubes)
        {
            Body(cube, constraints: Upright, continuous: true);
            logs.Add(cube.AddComponent<ContactLog>());
        }
        SceneObject mover = null;
        if (e == Event.TriggerPassingOver)
        {
            mover = Box("Sweep", new Vector3(-6f, 1f, 0f), new Vector3(1f, 3f, 1f), trigger: true);
            Body(mover, kinematic: true);
            logs.Add(mover.AddComponent<ContactLog>());
        }

        var trace = new List<string>();
        int restingBefore = 0, wokenAfter = 0;
        for (int frame = 0; frame < EventFrame + 120; frame++)
        {
            if (frame == EventFrame)
            {
                foreach (var cube in cubes) if (cube.GetComponent<PhysicsBody>().IsResting) restingBefore++;
                Act(e, floor, cubes);
            }
            if (mover != null && frame >= EventFrame)
                mover.GetComponent<PhysicsBody>().MovePosition(mover.Transform.Position + new Vector3(6f / 60f, 0f, 0f));
            if (e == Event.GroundSinks && frame >= EventFrame)
            {
                float dy = frame < EventFrame + 30 ? -1f / 60f : frame < EventFrame + 60 ? 1f / 60f : 0f;
                if (dy != 0f) floor.Transform.Position += new Vector3(0f, dy, 0f);
            }
            app.Step();
            if (frame >= EventFrame)
                foreach (var cube in cubes) if (!cube.GetComponent<PhysicsBody>().IsResting) wokenAfter++;
            foreach (var cube in cubes)
            {
                var p = cube.Transform.Position;
                trace.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {cube.Name} {cube.ActiveSelf} {p.X:F4} {p.Y:F4} {p.Z:F4}"));
            }
            foreach (var log in logs)
            {
                foreach (var ev in log.Events) trace.Add($"{frame} {log.SceneObject.Name} {ev}");
                log.Events.Clear();
            }
        }
        return (trace, restingBefore, wokenAfter);
    }

    static void Act(Event e, SceneObject floor, List<SceneObject> cubes)
    {
        var single = cubes[0];
        switch (e)
        {
            case Event.ContactFromAFallingBody:
                var dropped = Box("Dropped", new Vector3(-1.5f, 4f, 0f), new Vector3(0.96f, 1f, 0.9f));
                Body(dropped, constraints: Upright, continuous: true);
                cubes.Add(dropped);
                break;
            case Event.MovedByHand: single.Transform.Position += new Vector3(0f, 2f, 0f); break;
            case Event.GroundGoes: floor.SetActive(false); break;
            case Event.VelocitySet: single.GetComponent<PhysicsBody>().Velocity = new Vector3(0f, 4f, 0f); break;
            case Event.MovePosition: single.GetComponent<PhysicsBody>().MovePosition(single.Transform.Position + new Vector3(0f, 1.5f, 0f)); break;
            case Event.StaticAppears: Box("Wall", new Vector3(-1.5f, 0.5f, 0.6f), new Vector3(3f, 1f, 0.4f)); break;
        }
    }
}
