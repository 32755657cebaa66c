using System.Numerics;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// Vertex data of the engine's primitive meshes, built for the engine's left-handed world: every triangle is
/// counter-clockwise on screen when seen from outside, so the usual back-face culling keeps the outer faces,
/// and a texture reads left to right on every face seen from outside.
/// </summary>
public sealed class PrimitiveGeometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();

    /// <summary>Half size of the shape's box around its origin (for culling and shadows).</summary>
    public Vector3 HalfExtents { get; private set; }

    public static PrimitiveGeometry For(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh)),
    };

    public static Vector3 HalfExtentsOf(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    // The screen-right direction of a face seen from outside (left-handed world).
    static Vector3 RightOf(Vector3 normal, Vector3 up) => Vector3.Cross(normal, up);

    int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, ordered so that it faces <paramref name="outward"/>.</summary>
    void Triangle(int a, int b, int c, Vector3 outward)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        // Seen from outside in a left-handed world, counter-clockwise means this cross product points inward.
        if (Vector3.Dot(face, outward) > 0f) (b, c) = (c, b);
        Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
    }

    /// <summary>A square face of side 1 at <paramref name="center"/>, texture upright for a viewer outside.</summary>
    void Face(Vector3 center, Vector3 normal, Vector3 up)
    {
        var right = RightOf(normal, up) * 0.5f;
        var u = up * 0.5f;
        int bl = AddVertex(center - right - u, normal, new Vector2(0, 1));
        int br = AddVertex(center + right - u, normal, new Vector2(1, 1));
        int tr = AddVertex(center + right + u, normal, new Vector2(1, 0));
        int tl = AddVertex(center - right + u, normal, new Vector2(0, 0));
        Triangle(bl, br, tr, normal);
        Triangle(bl, tr, tl, normal);
    }

    static PrimitiveGeometry Cube()
    {
        var g = new PrimitiveGeometry { HalfExtents = new Vector3(0.5f) };
        g.Face(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY);
        g.Face(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY);
        g.Face(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY);
        g.Face(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY);
        g.Face(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ);
        g.Face(new Vector3(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ);
        return g;
    }

    static PrimitiveGeometry Plane()
    {
        var g = new PrimitiveGeometry { HalfExtents = new Vector3(0.5f, 0f, 0.5f) };
        g.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ);
        return g;
    }

    const int Segments = 16;

    static PrimitiveGeometry Sphere()
    {
        var g = new PrimitiveGeometry { HalfExtents = new Vector3(0.5f) };
        g.Lathe(8, r => SpherePoint(r, 8, 0f));
        return g;
    }

    static PrimitiveGeometry Capsule()
    {
        var g = new PrimitiveGeometry { HalfExtents = new Vector3(0.5f, 1f, 0.5f) };
        // Two hemispheres of radius 0.5 whose centres are 1 apart; the equator ring is split to make the straight part.
        const int rings = 8;
        g.Lathe(rings + 1, r =>
        {
            int half = rings / 2;
            return r <= half ? SpherePoint(r, rings, 0.5f) : SpherePoint(r - 1, rings, -0.5f);
        });
        return g;
    }

    // Ring r of a sphere of radius 0.5 (r = 0 the top pole), shifted up by yOffset.
    static (float Radius, float Y, float NormalY, float NormalR) SpherePoint(int r, int rings, float yOffset)
    {
        float theta = MathF.PI * r / rings;
        return (0.5f * MathF.Sin(theta), 0.5f * MathF.Cos(theta) + yOffset, MathF.Cos(theta), MathF.Sin(theta));
    }

    /// <summary>A surface of revolution around y from a profile of rings (top to bottom).</summary>
    void Lathe(int ringCount, Func<int, (float Radius, float Y, float NormalY, float NormalR)> ring)
    {
        int start = Positions.Count;
        for (int r = 0; r <= ringCount; r++)
        {
            var (radius, y, ny, nr) = ring(r);
            for (int s = 0; s <= Segments; s++)
            {
                float phi = 2f * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                var n = Vector3.Normalize(dir * nr + new Vector3(0, ny, 0));
                AddVertex(dir * radius + new Vector3(0, y, 0), n, new Vector2((float)s / Segments, (float)r / ringCount));
            }
        }
        int stride = Segments + 1;
        for (int r = 0; r < ringCount; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                var outward = Normals[a] + Normals[b] + Normals[c] + Normals[d];
                // Degenerate triangles at the poles are skipped.
                if (Positions[a] != Positions[b]) Triangle(a, b, d, outward);
                if (Positions[c] != Positions[d]) Triangle(a, d, c, outward);
            }
    }

    static PrimitiveGeometry Cylinder()
    {
        var g = new PrimitiveGeometry { HalfExtents = new Vector3(0.5f) };
        g.Lathe(1, r => (0.5f, r == 0 ? 0.5f : -0.5f, 0f, 1f));
        g.Cap(0.5f, Vector3.UnitY);
        g.Cap(-0.5f, -Vector3.UnitY);
        return g;
    }

    void Cap(float y, Vector3 normal)
    {
        int center = AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = Positions.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float phi = 2f * MathF.PI * s / Segments;
            float x = MathF.Sin(phi), z = MathF.Cos(phi);
            AddVertex(new Vector3(x * 0.5f, y, z * 0.5f), normal, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f * normal.Y));
        }
        for (int s = 0; s < Segments; s++) Triangle(center, first + s, first + s + 1, normal);
    }
}
