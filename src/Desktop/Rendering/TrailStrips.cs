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
    public void Draw(List<TrailRenderer> trails, in ViewProjection view)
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
        for (int t = 0; t < trails.Count; t++) Ribbon(trails[t], view.Eye);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    static void Ribbon(TrailRenderer trail, Vector3 eye)
    {
        var points = trail.Points;
        Vector3 prevLeft = default, prevRight = default;
        Raylib_cs.Color prevColor = default;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i].Position;
            var along = i + 1 < points.Length ? points[i + 1].Position - points[i > 0 ? i - 1 : 0].Position : p - points[i - 1].Position;
            var side = Vector3.Cross(along, eye - p);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
            float age = trail.AgeOf(points[i]);
            var half = side * (trail.WidthAt(age) * 0.5f);
            var left = p - half;
            var right = p + half;
            var color = UiPass.ToRaylib(trail.ColorAt(age));
            if (i > 0)
            {
                Vertex(prevLeft, prevColor); Vertex(prevRight, prevColor); Vertex(right, color);
                Vertex(prevLeft, prevColor); Vertex(right, color); Vertex(left, color);
            }
            prevLeft = left; prevRight = right; prevColor = color;
        }
    }

    static void Vertex(Vector3 v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
