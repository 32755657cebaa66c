/*
 * Stands a cube on a static box, changes the box in one of five ways, and measures where the
 * cube's bottom ends up. The ground is a child of an empty holder, so it can also be moved through
 * its parent without its own transform being written.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

/// <summary>A step refreshes only colliders whose transform or shape changed: each way of changing one is seen.</summary>
public class ChangedCollidersTests
{
    public enum Change { ParentRaised, OwnTransformRaised, SizeGrown, CentreRaised, MadeATrigger }

    [Theory]
    [InlineData(Change.ParentRaised, 0.4f)]
    [InlineData(Change.OwnTransformRaised, 0.4f)]
    [InlineData(Change.SizeGrown, 1.5f)]
    [InlineData(Change.CentreRaised, 0.4f)]
    [InlineData(Change.MadeATrigger, -10f)]
    public void ACubeOnAStaticFollowsWhatTheStaticBecomes(Change change, float expectedBottomAbove)
    {
        using var app = TestApp.Start();
        var holder = new SceneObject("Holder");
        var ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), holder.Transform);
        var cube = Box("Cube", new Vector3(0f, 0.5f, 0f), Vector3.One);
        Body(cube, constraints: BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation);
        // The change must come after the cube has stood on the unchanged ground, so that only a
        // refreshed collider can move it.
        app.Step(30);
        var box = ground.GetComponent<BoxCollider>();
        switch (change)
        {
            case Change.ParentRaised: holder.Transform.Position += new Vector3(0f, 0.4f, 0f); break;
            case Change.OwnTransformRaised: ground.Transform.Position += new Vector3(0f, 0.4f, 0f); break;
            // The box is centred at y = -0.5, so a height of 4 puts its top at -0.5 + 2 = 1.5.
            case Change.SizeGrown: box.Size = new Vector3(4f, 4f, 4f); break;
            case Change.CentreRaised: box.Center = new Vector3(0f, 0.4f, 0f); break;
            case Change.MadeATrigger: box.IsTrigger = true; break;
        }
        app.StepSeconds(1.5f);
        float bottom = cube.Transform.Position.Y - 0.5f;
        // A positive expectation is a height, compared to one decimal. The negative one is a limit
        // that the falling cube must have passed.
        if (expectedBottomAbove > 0f) Assert.Equal(expectedBottomAbove, bottom, 1);
        else Assert.True(bottom < expectedBottomAbove, $"the cube stands at {bottom}");
    }
}
