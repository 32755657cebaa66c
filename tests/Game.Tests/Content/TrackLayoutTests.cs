/*
 * Checks the geometry that TrackLayout derives from a level's segments: corners, total length,
 * final heading and the finish stairs. The corner tests simulate a runner in small steps from the
 * origin until it leaves the corner's zone, then compare its heading and position with the
 * layout's exit. The staircase test reads the positions and heights directly.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class TrackLayoutTests
{
    const float Half = 0.5f;   // the runner trigger's half-width

    // Swings a runner the way the controller does: straight until it touches the zone box, then about the
    // zone's centre at 15 × speed degrees per second until it stops touching it.
    static (float yaw, Vector3 root) RunThroughCorner(string side, float speed, float offset)
    {
        var level = new LevelFile { track = { TrackSegment.Run(20f), TrackSegment.Corner(side), TrackSegment.Run(20f) }, finish = new FinishStairs() };
        var corner = new TrackLayout(level).Corners[0];
        // The zone is asked for with the runner's half-width, the same value that Touches adds to
        // the box on each side.
        var (centre, size, boxYaw) = corner.ZoneBox(Half);
        var toBox = Quaternion.Inverse(MathUtil.Euler(0, boxYaw, 0));
        // Overlap test in the box's own axes. Height is ignored, and the runner counts as a square
        // aligned with the zone: contact begins when its centre is within half the box plus Half
        // on both axes.
        bool Touches(Vector3 p)
        {
            var l = Vector3.Transform(p - centre, toBox);
            return MathF.Abs(l.X) < size.X / 2 + Half && MathF.Abs(l.Z) < size.Z / 2 + Half;
        }

        // Steps of 1/600 second keep the overshoot small: at speed 15 one step turns 15 × 15 / 600
        // = 0.375 degrees.
        const float dt = 1f / 600f;
        var root = Vector3.Zero;
        float yaw = 0f, rate = side == TrackSegment.Right ? 15f : -15f;
        bool inside = false;
        for (int i = 0; i < 100000; i++)
        {
            // The root follows the centre line while the body is shifted sideways. Contact is
            // judged by the body, but it is the root that moves and turns.
            var body = root + TrackLayout.Right(yaw) * offset + Vector3.UnitY;
            bool now = Touches(body);
            // Leaving needs an earlier contact, so the approach does not count as an exit. A left
            // turn ends near −90, which wraps to 270.
            if (inside && !now) return (MathUtil.Wrap360(yaw), root);
            inside = now;
            if (!inside) root += TrackLayout.Forward(yaw) * speed * dt;
            else
            {
                float a = rate * speed * dt;
                var q = MathUtil.Euler(0, a, 0);
                // Position and heading turn by the same angle about the corner's centre, so the
                // root stays on its arc and keeps facing along it.
                root = corner.Centre + Vector3.Transform(root - corner.Centre, q);
                yaw += a;
            }
        }
        throw new InvalidOperationException("never left the corner");
    }

    [Theory]
    [InlineData(Tags.Right, 15f, 0f), InlineData(Tags.Right, 15f, 1.95f), InlineData(Tags.Right, 15f, -1.95f), InlineData(Tags.Right, 25f, 1f)]
    [InlineData(Tags.Left, 15f, 0f), InlineData(Tags.Left, 10f, 1.95f), InlineData(Tags.Left, 25f, -1.95f)]
    public void A_corner_zone_lets_the_runner_out_at_90_degrees_onto_the_next_straight(string side, float speed, float offset)
    {
        var (yaw, root) = RunThroughCorner(side, speed, offset);
        float expected = side == Tags.Right ? 90f : 270f;
        // Contacts are seen once per step, so the swing may run up to two steps past 90 degrees.
        float step = 15f * speed / 600f;
        Assert.InRange(MathF.Abs(yaw - expected), 0f, 2f * step + 0.01f);
        var exit = new TrackLayout(new LevelFile { track = { TrackSegment.Run(20f), TrackSegment.Corner(side), TrackSegment.Run(20f) } }).Corners[0].Exit;
        // Tolerance as an arc length: at speed 15 two steps are 0.75 degrees, about 0.013 radians,
        // times the corner radius, plus 0.02 for rounding and the entry step.
        Assert.InRange(Vector3.Distance(root, exit), 0f, TrackLayout.CornerRadius * 2f * step * MathUtil.Deg2Rad + 0.02f);
    }

    [Fact]
    public void Staircase_steps_rise_one_by_one_after_the_track_with_the_finish_block_on_top()
    {
        var level = new LevelFile { track = { TrackSegment.Run(30f), TrackSegment.Corner(Tags.Left), TrackSegment.Run(10f) }, finish = new FinishStairs() };
        var layout = new TrackLayout(level);
        Assert.Equal(30f + TrackLayout.CornerLength + 10f, layout.TrackLength);
        Assert.Equal(270f, layout.EndYaw);
        Assert.Equal(FinishStairs.DefaultSteps.Length, layout.Steps.Count);
        Assert.Equal("x2", layout.Steps[0].Label);
        Assert.Equal("x20", layout.Steps[^1].Label);
        // Heights run 1, 2, 3 and so on, and the finish block stands one unit above the last step.
        for (int i = 0; i < layout.Steps.Count; i++) Assert.Equal(i + 1, layout.Steps[i].Height);
        Assert.Equal(layout.Steps.Count + 1, layout.FinishBlock.Height);
        // Heading −x after the left corner: every step lies further along −x.
        Assert.True(layout.Steps[1].Position.X < layout.Steps[0].Position.X);
        Assert.True(layout.FinishBlock.Position.X < layout.Steps[^1].Position.X);
    }
}
