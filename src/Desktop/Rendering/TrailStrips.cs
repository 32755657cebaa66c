using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.Effects;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// Trails as camera-facing ribbons through their points, width and colour by age, drawn unlit through raylib's
/// own batch with the camera's matrices.
/// </summary>
public sealed class TrailStrips
{
    /// <summary>
    /// Draws the trails; with <paramref name="ground"/>, a trail lying on the track breaks where no surface is under it
    /// (over a gap or a sunk plank) instead of bridging the void.
    /// </summary>
    public void Draw(List<TrailRenderer> trails, in ViewProjection view, ShadowGrid ground = null, List<Bounds> boxes = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // raylib reads matrices column-major; System.Numerics is row-major.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Matrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();

        Rlgl.Begin(DrawMode.Triangles);
        for (int t = 0; t < trails.Count; t++) Ribbon(trails[t], view.Eye, ground, boxes);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    // How far under a trail point a surface may lie for the point to count as lying on it.
    const float GroundReach = 0.3f, GroundAbove = 0.05f;

    /// <summary>
    /// Point i smoothed with its neighbours (1-2-1): the tower moves sideways per frame but forward per physics step,
    /// so the raw points of a quick swerve step like a staircase.
    /// </summary>
    public static Vector3 Smoothed(ReadOnlySpan<TrailPoint> points, int i)
    {
        if (i <= 0 || i >= points.Length - 1) return points[i].Position;
        return (points[i - 1].Position + 2f * points[i].Position + points[i + 1].Position) * 0.25f;
    }

    static void Ribbon(TrailRenderer trail, Vector3 eye, ShadowGrid ground, List<Bounds> boxes)
    {
        var points = trail.Points;
        Vector3 prevLeft = default, prevRight = default;
        Raylib_cs.Color prevColor = default;
        bool prevOnGround = false;
        // A trail high above the track (a flying ball's) is drawn whole.
        bool grounded = ground != null && points.Length > 0
            && (ground.HasSurfaceUnder(boxes, points[points.Length - 1].Position, GroundReach, GroundAbove)
                || ground.HasSurfaceUnder(boxes, points[0].Position, GroundReach, GroundAbove));
        for (int i = 0; i < points.Length; i++)
        {
            var p = Smoothed(points, i);
            var along = Smoothed(points, Math.Min(i + 1, points.Length - 1)) - Smoothed(points, Math.Max(i - 1, 0));
            var side = Vector3.Cross(along, eye - p);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
            float age = trail.AgeOf(points[i]);
            var half = side * (trail.WidthAt(age) * 0.5f);
            var left = p - half;
            var right = p + half;
            var color = UiPass.ToRaylib(trail.ColorAt(age));
            bool onGround = !grounded || ground.HasSurfaceUnder(boxes, p, GroundReach, GroundAbove);
            if (i > 0 && onGround && prevOnGround)
            {
                Vertex(prevLeft, prevColor); Vertex(prevRight, prevColor); Vertex(right, color);
                Vertex(prevLeft, prevColor); Vertex(right, color); Vertex(left, color);
            }
            prevLeft = left; prevRight = right; prevColor = color; prevOnGround = onGround;
        }
    }

    static void Vertex(Vector3 v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
