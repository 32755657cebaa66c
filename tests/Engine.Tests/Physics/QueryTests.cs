/*
 * Checks what PhysicsWorld.OverlapSphere finds, in which order, and how soon it notices changed
 * colliders. The queries run straight after objects are built, moved, switched or destroyed, with
 * no app step in between, so the world must take in such changes by the time it answers. One
 * result list is passed to call after call; a query replaces its content and returns the number
 * found.
 */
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
        // Its near face is now 3.7 from the centre, while the place it was built at is out of
        // reach. It is found only if the query uses the present transform.
        moving.Transform.Position = new Vector3(0, 0, -4.2f);                           // moved since the last step

        var results = new List<Collider>();
        Assert.Equal(5, world.OverlapSphere(Vector3.Zero, 5f, results, includeTriggers: true));
        var names = new List<string>();
        foreach (var c in results) names.Add(c.SceneObject.Name);
        // The order of the results is not under test here, so the names are sorted before they are
        // compared.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "Ball", "Corner", "Moving", "Near", "Trigger" }, names);

        Assert.Equal(4, world.OverlapSphere(Vector3.Zero, 5f, results, includeTriggers: false));
        // The same list held the trigger after the first query, so this also shows that old
        // results are dropped.
        Assert.DoesNotContain(results, c => c.IsTrigger);
        // A sphere wider than the grid's query limit looks through every cell instead.
        Assert.Equal(6, world.OverlapSphere(Vector3.Zero, 500f, results));
    }

    [Fact]
    public void AQueryOverEveryCellFindsEachColliderOnceInTheOrderItsCellWasFiled()
    {
        using var app = TestApp.Start();
        var world = PhysicsWorld.Of(app.App);
        // One small box in a cell of its own each (cells are 4 units): cells made in order, two freed, two new ones
        // taking the freed places, the last freed first.
        SceneObject At(string name, float x) => Box(name, new Vector3(x, 2f, 2f), new Vector3(0.5f));
        At("A", 2f);
        var b = At("B", 10f);
        var c = At("C", 18f);
        At("D", 26f);
        var results = new List<Collider>();
        world.OverlapSphere(Vector3.Zero, 500f, results);
        // B's place is freed first and C's second. E then takes C's and F takes B's, which turns
        // A, B, C, D into A, F, E, D.
        b.SetActive(false);
        c.SetActive(false);
        At("E", 34f);
        At("F", 42f);
        world.OverlapSphere(Vector3.Zero, 500f, results);
        Assert.Equal(new[] { "A", "F", "E", "D" }, results.Select(r => r.SceneObject.Name));

        // Hundreds of cells, most of them freed and made again: each collider is found once, near and far.
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 300; i++) boxes.Add(At("Box" + i, 100f + 4f * i));
        for (int i = 0; i < 300; i += 3) boxes[i].SetActive(false);
        for (int i = 0; i < 300; i += 6) boxes[i].SetActive(true);
        // Four boxes remain from above: A, D, E and F. Of the 300 new ones, the 100 at multiples
        // of 3 went off and the 50 at multiples of 6 came back, so 50 stay off and the total is
        // 254.
        int expected = 4 + 300 - 50;
        Assert.Equal(expected, world.OverlapSphere(Vector3.Zero, 5000f, results));
        // The count alone could hide one collider found twice and another missed, so the results
        // must also be distinct.
        Assert.Equal(expected, results.Distinct().Count());
        // Box6 was switched off and on again. Its neighbours stand 4 units away, beyond a radius
        // of 1, so it is the only hit.
        Assert.Equal(1, world.OverlapSphere(new Vector3(100f + 4f * 6, 2f, 2f), 1f, results));
        // 3 is a multiple of 3 but not of 6, so Box3 is still off and its place is empty.
        Assert.Equal(0, world.OverlapSphere(new Vector3(100f + 4f * 3, 2f, 2f), 1f, results));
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
        // Only A can return, since B was destroyed rather than switched off.
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 1f, results));
    }
}
