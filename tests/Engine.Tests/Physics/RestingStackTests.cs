using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

/// <summary>A resting stack changes nothing anyone sees: the same scene with and without it gives the same places and notices.</summary>
public class RestingStackTests
{
    /// <summary>Leaves the column when it strikes a wall, as the game's cubes do.</summary>
    sealed class LeaveAtWall : Component, ICollisionReceiver
    {
        public void OnCollisionEnter(Collision collision)
        {
            if (collision.Name != "Wall") return;
            Transform.SetParent(null, true);
            GetComponent<PhysicsBody>().Sleep();
        }
    }

    public enum Scene { RunnerPastWallsAndCoins, ColumnOnSinkingPlank, RunnerLeapsOffTheEnd }

    [Theory]
    [InlineData(Scene.RunnerPastWallsAndCoins)]
    [InlineData(Scene.ColumnOnSinkingPlank)]
    [InlineData(Scene.RunnerLeapsOffTheEnd)]
    public void ASceneWithARestingStackPlaysAsWithout(Scene scene)
    {
        var (without, _) = Play(scene, resting: false);
        var (with, mostResting) = Play(scene, resting: true);
        Assert.True(mostResting >= 5, $"only {mostResting} bodies rested");
        Assert.Equal(without.Count, with.Count);
        for (int i = 0; i < without.Count; i++) Assert.Equal(without[i], with[i]);
    }

    static (List<string> Trace, int MostResting) Play(Scene scene, bool resting)
    {
        using var app = TestApp.Start();
        var trace = new List<string>();
        var (runner, cubes) = Column(10, Vector3.Zero);
        if (resting) runner.AddComponent<RestingStack>();
        // Something that moves on its own rides over the column, as the character does over the tower.
        Body(Box("Rider", new Vector3(0f, cubes.Count + 0.6f, 0f), new Vector3(0.5f, 1f, 0.5f), runner.Transform), kinematic: true);
        var logs = new List<ContactLog>();
        foreach (var cube in cubes)
        {
            cube.AddComponent<LeaveAtWall>();
            logs.Add(cube.AddComponent<ContactLog>());
        }
        SceneObject plank = null;
        Mover mover = null;
        if (scene == Scene.RunnerPastWallsAndCoins)
        {
            Floor(400f);
            runner.AddComponent(new Mover { Body = runner.GetComponent<PhysicsBody>(), Velocity = new Vector3(0f, 0f, 8f) });
            // A wall at the height of the fifth cube, a coin at the eighth's, a low wall that takes the bottom cube.
            Box("Wall", new Vector3(0f, 4.5f, 20f), new Vector3(2f, 1f, 0.2f));
            logs.Add(Box("Coin", new Vector3(0f, 7.5f, 30f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true).AddComponent<ContactLog>());
            Box("Wall", new Vector3(0f, 0.5f, 45f), new Vector3(2f, 1f, 0.2f));
        }
        else if (scene == Scene.ColumnOnSinkingPlank)
        {
            // A static moved by hand, as a plank on a tween.
            plank = Box("Plank", new Vector3(0f, -0.5f, 0f), new Vector3(3f, 1f, 3f));
        }
        else
        {
            // Slow towards the end of the floor, then one long leap that leaves it within a step.
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(3f, 1f, 20f));
            mover = runner.AddComponent(new Mover { Body = runner.GetComponent<PhysicsBody>(), Velocity = new Vector3(0f, 0f, 1f) });
        }

        int mostResting = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            if (plank != null)
            {
                // Still, then sinking a metre, then rising back.
                float dy = frame is >= 120 and < 180 ? -1f / 60f : frame is >= 300 and < 360 ? 1f / 60f : 0f;
                if (dy != 0f) plank.Transform.Position += new Vector3(0f, dy, 0f);
            }
            if (mover != null) mover.Velocity = new Vector3(0f, 0f, frame == 150 ? 600f : 1f);
            if (frame == 100) DropOnTop(runner.Transform, cubes.Count + 2f, logs);
            if (frame == 400) cubes[0].SetActive(false);
            app.Step();
            int restingNow = 0;
            foreach (var cube in cubes) if (cube.GetComponent<PhysicsBody>().IsResting) restingNow++;
            mostResting = Math.Max(mostResting, restingNow);
            foreach (var cube in cubes)
            {
                var p = cube.Transform.Position;
                trace.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{frame} {cube.Name} {cube.Transform.Parent?.SceneObject.Name ?? "-"} {cube.ActiveSelf} {p.X:F4} {p.Y:F4} {p.Z:F4}"));
            }
            foreach (var log in logs)
            {
                foreach (var e in log.Events) trace.Add($"{frame} {log.SceneObject.Name} {e}");
                log.Events.Clear();
            }
        }
        return (trace, mostResting);
    }

    static void DropOnTop(Transform runner, float height, List<ContactLog> logs)
    {
        var cube = Box("Dropped", new Vector3(0f, height, 0f), Vector3.One, runner);
        Body(cube, constraints: BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation, continuous: true);
        logs.Add(cube.AddComponent<ContactLog>());
    }
}
