/*
 * Checks which points a trail keeps as its object moves, and how colour and width change with age.
 * NewTrail attaches a short trail to a runner, and MoveFrames shifts that runner once before each
 * frame, so the trail samples a new position every step. Results are read from Points, which runs
 * from oldest to newest.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Effects;

public class TrailRendererTests : IDisposable
{
    readonly TestApp test = TestApp.Start();

    public void Dispose() => test.Dispose();

    TrailRenderer NewTrail() => new SceneObject("runner").AddComponent(new TrailRenderer { Time = 0.5f, MinVertexDistance = 0.1f });

    void MoveFrames(TrailRenderer trail, int frames, Vector3 step)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += step;
            test.Step();
        }
    }

    [Fact]
    public void Keeps_the_points_of_its_time_length_oldest_first()
    {
        var trail = NewTrail();
        MoveFrames(trail, 120, new Vector3(0, 0, 0.2f));
        var points = trail.Points;
        // Each 0.2 move exceeds the 0.1 minimum, so every frame adds a point, and 0.5 s holds
        // about 30 of them.
        Assert.InRange(points.Length, 29, 31);
        Assert.Equal(trail.Transform.Position, points[^1].Position);
        for (int i = 1; i < points.Length; i++) Assert.True(points[i].Position.Z > points[i - 1].Position.Z);
        // AgeOf gives a share of the trail's Time, from 0 for new to 1 for expiring, not seconds.
        Assert.InRange(trail.AgeOf(points[0]), 0.9f, 1f);
        Assert.Equal(0f, trail.AgeOf(points[^1]));
    }

    [Fact]
    public void Small_moves_drag_the_newest_point_instead_of_adding_points()
    {
        var trail = NewTrail();
        MoveFrames(trail, 20, new Vector3(0.01f, 0, 0));
        // The moves total 0.2, room for two spacings of 0.1 and so three points at most.
        Assert.True(trail.Points.Length <= 3);
        Assert.Equal(trail.Transform.Position, trail.Points[^1].Position);
    }

    [Fact]
    public void Standing_still_lets_the_trail_fade_and_clear_empties_it()
    {
        var trail = NewTrail();
        MoveFrames(trail, 30, new Vector3(0.5f, 0, 0));
        // One second, twice the trail's Time, so the old points have all run out.
        test.Step(60);
        Assert.True(trail.Points.Length <= 2);
        MoveFrames(trail, 10, new Vector3(0.5f, 0, 0));
        trail.Clear();
        Assert.Equal(0, trail.Points.Length);
    }

    [Fact]
    public void Colour_and_width_by_age()
    {
        var trail = NewTrail();
        trail.StartWidth = 1f;
        trail.EndWidth = 0f;
        trail.Color = new Color(1, 0, 0);
        Assert.Equal(new Color(1, 0, 0), trail.ColorAt(0f));
        // Only alpha fades; the red stays full.
        Assert.Equal(new Color(1, 0, 0, 0), trail.ColorAt(1f));
        Assert.Equal(0.5f, trail.WidthAt(0.5f));
    }
}
