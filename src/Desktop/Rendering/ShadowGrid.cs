using System.Numerics;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Rendering;

/// <summary>A drawn object's world box and whether it casts a blob shadow.</summary>
public readonly struct Bounds
{
    public readonly Vector3 Min, Max;
    public readonly bool CastsShadow;
    public Bounds(Vector3 min, Vector3 max, bool casts) { Min = min; Max = max; CastsShadow = casts; }

    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>The axis-aligned box around this one placed by <paramref name="m"/>.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        if (m.IsIdentity) return this;
        var half = Extent;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var center = Vector3.Transform(Center, m);
        return new Bounds(center - extent, center + extent, CastsShadow);
    }
    public Vector3 Extent => (Max - Min) * 0.5f;

    /// <summary>The axis-aligned world box of a renderer's mesh placed by <paramref name="world"/>.</summary>
    public static Bounds Of(MeshRenderer r, in Matrix4x4 world)
    {
        var half = PrimitiveGeometry.HalfExtentsOf(r.Mesh);
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        var center = world.Translation;
        return new Bounds(center - extent, center + extent, r.CastsShadow);
    }
}

/// <summary>
/// The drawn boxes bucketed by their footprint on a grid of the ground, so finding what lies under a shadow caster
/// looks at the few boxes in its cell instead of every box drawn: the cost grows with what is drawn, not its square.
/// Long boxes (the track) sit in every cell they cover, which grows with their area only. Allocates nothing once
/// its buffers have grown.
/// </summary>
public sealed class ShadowGrid
{
    const float Cell = 2f;
    // A box covering more cells than this (a huge floor) is kept aside and checked by every caster.
    const int MaxCellsPerBox = 4096;
    // A caster whose bottom lies within this of another caster's top rests on it.
    const float Contact = 0.15f;

    readonly Dictionary<long, int> heads = new();
    readonly List<(int Box, int Next)> nodes = new();
    readonly List<int> huge = new();

    static int CellOf(float v) => (int)MathF.Floor(v / Cell);
    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public void Build(List<Bounds> boxes)
    {
        heads.Clear();
        nodes.Clear();
        huge.Clear();
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
            {
                huge.Add(i);
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, z);
                    int next = heads.TryGetValue(key, out int head) ? head : -1;
                    nodes.Add((i, next));
                    heads[key] = nodes.Count - 1;
                }
        }
    }

    /// <summary>
    /// The top of the highest box under the centre of box <paramref name="caster"/> (−∞ when none), and whether the
    /// caster rests on another caster.
    /// </summary>
    public float GroundBelow(List<Bounds> boxes, int caster, out bool stacked)
    {
        var c = boxes[caster];
        float cx = (c.Min.X + c.Max.X) * 0.5f, cz = (c.Min.Z + c.Max.Z) * 0.5f;
        float ground = float.NegativeInfinity;
        stacked = false;
        int node = heads.TryGetValue(Key(CellOf(cx), CellOf(cz)), out int head) ? head : -1;
        for (; node >= 0; node = nodes[node].Next)
            Consider(boxes, caster, nodes[node].Box, cx, cz, ref ground, ref stacked);
        for (int i = 0; i < huge.Count; i++) Consider(boxes, caster, huge[i], cx, cz, ref ground, ref stacked);
        return ground;
    }

    /// <summary>Whether some box's top lies under the point, from <paramref name="below"/> under it up to <paramref name="above"/> over it.</summary>
    public bool HasSurfaceUnder(List<Bounds> boxes, Vector3 p, float below, float above)
    {
        int node = heads.TryGetValue(Key(CellOf(p.X), CellOf(p.Z)), out int head) ? head : -1;
        for (; node >= 0; node = nodes[node].Next)
            if (Covers(boxes[nodes[node].Box], p, below, above)) return true;
        for (int i = 0; i < huge.Count; i++)
            if (Covers(boxes[huge[i]], p, below, above)) return true;
        return false;
    }

    static bool Covers(in Bounds b, Vector3 p, float below, float above) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z && b.Max.Y >= p.Y - below && b.Max.Y <= p.Y + above;

    static void Consider(List<Bounds> boxes, int caster, int j, float cx, float cz, ref float ground, ref bool stacked)
    {
        if (j == caster) return;
        var b = boxes[j];
        float bottom = boxes[caster].Min.Y;
        if (cx < b.Min.X || cx > b.Max.X || cz < b.Min.Z || cz > b.Max.Z) return;
        if (b.CastsShadow && b.Min.Y < bottom && MathF.Abs(b.Max.Y - bottom) <= Contact) stacked = true;
        if (b.Max.Y > bottom + 0.05f || b.Max.Y <= ground) return;
        ground = b.Max.Y;
    }
}
