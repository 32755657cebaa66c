using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapSphereFindsBoxesAndSpheresInReachAndCanSkipTriggers()
    {
        using var app = TestApp.Start();
        var world = PhysicsWorld.Of(app.App);
        Box("Near", new Vector3(0, 0, 4.4f), Vector3.One, tag: "TowerBuild");          // face 3.9 away
        Box("Far", new Vector3(0, 0, 5.6f), Vector3.One, tag: "TowerBuild");           // face 5.1 away
        Box("Corner", new Vector3(4f, 0, 4f), Vector3.One);                             // corner 4.95 away
        Box("Trigger", new Vector3(-2, 0, 0), Vector3.One, trigger: true);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 5.3f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;                               // surface 4.8 away
        var moving = Box("Moving", new Vector3(0, 0, 20f), Vector3.One);
        Body(moving, kinematic: true);
        moving.Transform.Position = new Vector3(0, 0, -4.2f);                           // moved since the last step

        var results = new List<Collider>();
        Assert.Equal(5, world.OverlapSphere(Vector3.Zero, 5f, results, includeTriggers: true));
        var names = new List<string>();
        foreach (var c in results) names.Add(c.SceneObject.Name);
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "Ball", "Corner", "Moving", "Near", "Trigger" }, names);

        Assert.Equal(4, world.OverlapSphere(Vector3.Zero, 5f, results, includeTriggers: false));
        Assert.DoesNotContain(results, c => c.IsTrigger);
        // A sphere wider than the grid's query limit looks through every cell instead.
        Assert.Equal(6, world.OverlapSphere(Vector3.Zero, 500f, results));
    }

    [Fact]
    public void OverlapSphereSeesNeitherDisabledNorDestroyedColliders()
    {
        using var app = TestApp.Start();
        var world = PhysicsWorld.Of(app.App);
        var a = Box("A", Vector3.Zero, Vector3.One);
        var b = Box("B", Vector3.Zero, Vector3.One);
        var results = new List<Collider>();
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 1f, results));
        a.SetActive(false);
        SceneObject.DestroyImmediate(b);
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 1f, results));
        a.SetActive(true);
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 1f, results));
    }
}
