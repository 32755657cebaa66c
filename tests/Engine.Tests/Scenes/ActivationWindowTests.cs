/*
 * Checks how an ActivationWindow switches scene objects on and off by their z distance from a
 * moving focus. Row builds the common scene, and each test then moves the focus, steps the app and
 * reads ActiveSelf. The step matters, because the window is expected to have caught up with a new
 * position only once a frame has run. Fixed parts go in through Add and loose ones through
 * AddMoving, whose place has to be followed as they travel.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Scenes;
using TowerRun.Engine.Testing;
using Xunit;

namespace TowerRun.Engine.Tests.Scenes;

public class ActivationWindowTests
{
    // A row of parts every 10 units along z and a focus that walks down it.
    static (TestApp, ActivationWindow, SceneObject Focus, SceneObject[] Parts) Row(int count)
    {
        // The app is handed back running, so the caller has to dispose it.
        var app = TestApp.Start();
        var focus = new SceneObject("Focus");
        var parts = new SceneObject[count];
        var window = ActivationWindow.Of(app.App);
        window.Focus = focus.Transform;
        window.Ahead = 30f;
        window.Behind = 10f;
        for (int i = 0; i < count; i++)
        {
            parts[i] = SceneObject.Create("Part " + i, null, new Vector3(0f, 0f, i * 10f));
            parts[i].AddComponent(new BoxCollider());
            window.Add(parts[i]);
        }
        // One frame lets the window sort the new parts before a test looks at them.
        app.Step();
        return (app, window, focus, parts);
    }

    [Fact]
    public void OnlyPartsNearTheFocusStayOnAsItMoves()
    {
        var (app, window, focus, parts) = Row(40);
        using var _ = app;
        // With the focus at 0 the window spans z -10 to 30, so part 3 at z 30 is on and part 10 at
        // z 100 is off.
        Assert.True(parts[0].ActiveSelf);
        Assert.True(parts[3].ActiveSelf);
        Assert.False(parts[10].ActiveSelf);
        Assert.False(parts[39].ActiveSelf);

        focus.Transform.Position = new Vector3(0f, 0f, 200f);
        app.Step();
        Assert.False(parts[0].ActiveSelf);
        Assert.False(parts[16].ActiveSelf);
        Assert.True(parts[20].ActiveSelf);
        Assert.True(parts[22].ActiveSelf);
        Assert.False(parts[30].ActiveSelf);
        // What is off is out of the physics world too.
        var hits = new List<Collider>();
        PhysicsWorld.Of(app.App).OverlapSphere(Vector3.Zero, 1f, hits);
        Assert.Empty(hits);
        // Parts stand 10 units apart, so a sphere of radius 1 can find just part 20 here.
        PhysicsWorld.Of(app.App).OverlapSphere(new Vector3(0f, 0f, 200f), 1f, hits);
        Assert.Single(hits);
        // A strict span of 190 to 230 holds parts 19 to 23 and leaves 35 off; the range allows a
        // few more or fewer.
        Assert.InRange(window.OffCount, 30, 36);
    }

    [Fact]
    public void APartTheGameSwitchedOffStaysOffWhenTheWindowComesBack()
    {
        var (app, _, focus, parts) = Row(40);
        using var __ = app;
        parts[1].SetActive(false);
        focus.Transform.Position = new Vector3(0f, 0f, 300f);
        app.Step();
        focus.Transform.Position = Vector3.Zero;
        app.Step();
        Assert.False(parts[1].ActiveSelf);
        // Part 2 was switched off by the window alone, so its return proves that the window did
        // come back over part 1.
        Assert.True(parts[2].ActiveSelf);
    }

    [Fact]
    public void AMovingPartIsFiledWhereItStoppedOnceItLeavesTheWindow()
    {
        var (app, window, focus, _) = Row(1);
        using var __ = app;
        var loose = SceneObject.Create("Loose", null, new Vector3(0f, 0f, 5f));
        window.AddMoving(loose);
        app.Step();
        Assert.True(loose.ActiveSelf);
        focus.Transform.Position = new Vector3(0f, 0f, 100f);
        app.Step();
        Assert.False(loose.ActiveSelf);
        // The window now spans 0 to 40, which takes in z 5, where the part was left.
        focus.Transform.Position = new Vector3(0f, 0f, 10f);
        app.Step();
        Assert.True(loose.ActiveSelf);
    }

    [Fact]
    public void AMovingPartThatStoodStillAndMovesOnIsFollowedToWhereItGoes()
    {
        var (app, _, focus, _) = Row(1);
        using var __ = app;
        var loose = SceneObject.Create("Loose", null, new Vector3(0f, 0f, 5f));
        ActivationWindow.Of(app.App).AddMoving(loose);
        app.Step(30);
        // Still for a while, then carried along with the focus, far from where it stood.
        loose.Transform.Position = new Vector3(0f, 0f, 205f);
        focus.Transform.Position = new Vector3(0f, 0f, 200f);
        app.Step();
        Assert.True(loose.ActiveSelf);
        focus.Transform.Position = Vector3.Zero;
        app.Step();
        // The part is at 205 now. Had the window kept it under its old place, z 5, it would be on
        // here.
        Assert.False(loose.ActiveSelf);
    }
}
