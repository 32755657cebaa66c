/*
 * Guards two properties of the physics step on a busy scene: once warmed up it allocates no
 * managed memory, and the same scene run twice ends in bit-identical body states. Both tests get
 * their scene from BuildTrack, which needs a started TestApp. The allocation test uses the notice
 * counters to prove that the scene was really at work, while the repeat test uses the returned
 * bodies, whose order its indices rely on.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

public class StepCostTests
{
    /// <summary>Counts notices without allocating, so the loop under test is the only thing that could.</summary>
    sealed class Counter : Component, ITriggerReceiver, ICollisionReceiver
    {
        public int Enters, Exits, Hits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) => Exits++;
        public void OnCollisionEnter(Collision collision) => Hits++;
    }

    /// <summary>A runner track: floor, coin triggers, walls, and three runners with columns; one column loses a cube.</summary>
    static List<PhysicsBody> BuildTrack(out List<Counter> counters)
    {
        Floor(2000f);
        counters = new List<Counter>();
        for (int i = 0; i < 300; i++)
        {
            // The coins cycle through x = -3, 0 and 3, the lanes of the three runners, so each
            // lane has a coin every 9 units.
            Box("Coin", new Vector3((i % 3) * 3f - 3f, 0.5f, 5f + i * 3f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, tag: "Coin");
            Box("Wall", new Vector3(4f, 1f, 6f + i * 3f), new Vector3(1f, 2f, 0.2f), tag: "Barriere");
        }
        // The order matters to callers: each runner adds eight entries, namely itself, its six
        // cubes from the bottom up, then its ball.
        var bodies = new List<PhysicsBody>();
        for (int r = 0; r < 3; r++)
        {
            var (runner, cubes) = Column(6, new Vector3(r * 3f - 3f, 0f, 0f));
            // With no Body given, the Mover writes the transform directly. The speeds are 10, 11
            // and 12, so the columns drift apart along the track.
            runner.AddComponent(new Mover { Velocity = new Vector3(0, 0, 10f + r) });
            counters.Add(runner.AddComponent<Counter>());
            bodies.Add(runner.GetComponent<PhysicsBody>());
            for (int i = 0; i < cubes.Count; i++)
            {
                counters.Add(cubes[i].AddComponent<Counter>());
                bodies.Add(cubes[i].GetComponent<PhysicsBody>());
            }
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(r * 3f - 3f, 6f + r, 4f);
            ball.AddComponent<SphereCollider>();
            bodies.Add(Body(ball));
        }
        return bodies;
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var app = TestApp.Start();
        BuildTrack(out var counters);
        var world = PhysicsWorld.Of(app.App);
        // The list is made once with room to spare, so that filling it does not add allocations to
        // the measured frames.
        var found = new List<Collider>(64);
        void Frame()
        {
            app.Step();
            world.OverlapSphere(counters[0].Transform.Position, 5f, found);
        }
        // Warm-up: pair sets, cell pools and contact lists grow to the scene's size once (here within 650 frames).
        for (int i = 0; i < 900; i++) Frame();
        // The counter covers this thread only and grows with each managed allocation, so the
        // difference is what the 600 frames allocated here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        int enters = 0;
        foreach (var c in counters) enters += c.Enters;
        // An idle scene would also allocate nothing, so the zero counts only if notices were being
        // delivered. The sum includes the warm-up frames.
        Assert.True(enters > 50, $"the bottom cubes pass coins on the way ({enters})");
    }

    [Fact]
    public void SameSceneTwiceGivesTheSameBodyStates()
    {
        Assert.Equal(RunAndHash(), RunAndHash());
    }

    static long RunAndHash()
    {
        using var app = TestApp.Start();
        var bodies = BuildTrack(out _);
        app.Step(60);
        // Knock cubes out of the columns as the game does: one detached, one hidden.
        bodies[3].Transform.SetParent(null);
        // With eight entries to a runner, index 3 is Cube2 of the first column and index 10 is
        // Cube1 of the second.
        bodies[10].SceneObject.SetActive(false);
        app.Step(240);
        long hash = 17;
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var v = b.Velocity;
            // Raw float bits go in, so a difference in the last bit changes the sum, and
            // multiplying by 31 makes the order of the values count.
            foreach (var f in new[] { p.X, p.Y, p.Z, v.X, v.Y, v.Z })
                hash = hash * 31 + BitConverter.SingleToInt32Bits(f);
        }
        return hash;
    }
}
