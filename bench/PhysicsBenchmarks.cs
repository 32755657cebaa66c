using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;

namespace TowerRun.Bench;

/// <summary>
/// One physics step of a long track: 2,000 static colliders (floor tiles, walls, pickup triggers) and 200 moving
/// bodies (ten kinematic runners, each carrying a column of 19 dynamic cubes that swing back and forth).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int Runners = 10, CubesPerRunner = 19, Tiles = 1000, Walls = 500, Triggers = 500;

    TestApp app;
    PhysicsWorld world;
    readonly List<Transform> runners = new();
    int step;

    [GlobalSetup]
    public void Setup()
    {
        app = TestApp.Start();
        world = PhysicsWorld.Of(app.App);
        for (int i = 0; i < Tiles; i++) Static("Tile", new Vector3((i % 10) * 4f - 18f, -0.5f, (i / 10) * 4f), new Vector3(4f, 1f, 4f), false);
        for (int i = 0; i < Walls; i++) Static("Wall", new Vector3((i % 5) * 8f - 16f, 3f, 20f + (i / 5) * 4f), new Vector3(2f, 1f, 0.2f), false);
        for (int i = 0; i < Triggers; i++) Static("Coin", new Vector3((i % 5) * 8f - 12f, 0.5f, 22f + (i / 5) * 4f), new Vector3(0.5f, 0.5f, 0.5f), true);
        for (int r = 0; r < Runners; r++)
        {
            var runner = new SceneObject("Runner");
            runner.Transform.Position = new Vector3(r * 4f - 18f, 0f, 10f);
            runner.AddComponent<PhysicsBody>().IsKinematic = true;
            for (int c = 0; c < CubesPerRunner; c++)
            {
                var cube = new SceneObject("Cube", runner.Transform);
                cube.Transform.LocalPosition = new Vector3(0f, c + 0.5f, 0f);
                cube.AddComponent<BoxCollider>();
                var body = cube.AddComponent<PhysicsBody>();
                body.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
                body.ContinuousDetection = true;
            }
            runners.Add(runner.Transform);
        }
        for (int i = 0; i < 200; i++) Step();
    }

    void Static(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    [Benchmark]
    public void Step()
    {
        // Runners travel 15 units per second and turn back every 400 steps, so the scene stays the same size.
        float dz = (step++ / 400 % 2 == 0 ? 15f : -15f) * 0.02f;
        for (int i = 0; i < runners.Count; i++) runners[i].Position += new Vector3(0f, 0f, dz);
        world.PhysicsStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
