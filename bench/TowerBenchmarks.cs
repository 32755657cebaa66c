using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;

namespace TowerRun.Bench;

/// <summary>
/// One frame of a standing tower on a runner crossing a tiled track (the runner moved, then a physics step), by the
/// tower's height, with and without a resting stack: the difference of two heights over their cubes is the cost of a
/// tower cube in a frame.
/// </summary>
[MemoryDiagnoser]
public class TowerBenchmarks
{
    const int Tiles = 400;
    const float Dt = 1f / 60f, Speed = 10f;

    [Params(1, 41)] public int Cubes;
    [Params(false, true)] public bool Resting;

    TestApp app;
    PhysicsWorld world;
    Transform runner;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        app = TestApp.Start();
        world = PhysicsWorld.Of(app.App);
        for (int i = 0; i < Tiles; i++)
        {
            var tile = new SceneObject("Tile");
            tile.Transform.Position = new Vector3(0f, -0.5f, i * 4f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        }
        var o = new SceneObject("Runner");
        o.AddComponent<PhysicsBody>().IsKinematic = true;
        if (Resting) o.AddComponent<RestingStack>();
        for (int c = 0; c < Cubes; c++)
        {
            var cube = new SceneObject("Cube", o.Transform);
            cube.Transform.LocalPosition = new Vector3(0f, c + 0.5f, 0f);
            cube.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1f, 0.9f);
            var body = cube.AddComponent<PhysicsBody>();
            body.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
            body.ContinuousDetection = true;
        }
        runner = o.Transform;
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Back and forth over the first half of the track, so the scene stays the same.
        float dz = (step++ / 3000 % 2 == 0 ? Speed : -Speed) * Dt;
        runner.Position += new Vector3(0f, 0f, dz);
        world.PhysicsStep(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
