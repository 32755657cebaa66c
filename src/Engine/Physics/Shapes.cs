using System.Numerics;

namespace TowerRun.Engine.Physics;

/// <summary>Contact tests between collider shapes in world space (oriented boxes and spheres).</summary>
internal static class Shapes
{
    /// <summary>Favour face axes over edge axes unless an edge axis is clearly shallower, so resting boxes keep face normals.</summary>
    const float EdgeAxisBias = 0.005f;

    public static Vector3 BoxAabbExtents(Vector3 ax, Vector3 ay, Vector3 az, Vector3 h) =>
        Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;

    /// <summary>
    /// Contact of <paramref name="a"/> with <paramref name="b"/>: <paramref name="normal"/> points from b to a and
    /// <paramref name="depth"/> is the overlap (negative: a gap). False when they are more than <paramref name="maxGap"/> apart.
    /// </summary>
    public static bool Contact(Collider a, Collider b, float maxGap, out Vector3 normal, out float depth)
    {
        if (!a.WorldBounds.Expanded(maxGap).Intersects(b.WorldBounds))
        {
            normal = default;
            depth = 0f;
            return false;
        }
        bool aSphere = a.IsSphere, bSphere = b.IsSphere;
        if (aSphere && bSphere) return SphereSphere(a.WorldCenter, a.WorldRadius, b.WorldCenter, b.WorldRadius, maxGap, out normal, out depth);
        if (aSphere) return SphereBox(a.WorldCenter, a.WorldRadius, b, maxGap, out normal, out depth);
        if (bSphere)
        {
            bool hit = SphereBox(b.WorldCenter, b.WorldRadius, a, maxGap, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, maxGap, out normal, out depth);
    }

    /// <summary>Whether a sphere overlaps or touches the collider.</summary>
    public static bool SphereOverlaps(Vector3 center, float radius, Collider c)
    {
        if (!Bounds.FromCenter(center, new Vector3(radius)).Intersects(c.WorldBounds)) return false;
        return c.IsSphere
            ? SphereSphere(center, radius, c.WorldCenter, c.WorldRadius, 0f, out _, out _)
            : SphereBox(center, radius, c, 0f, out _, out _);
    }

    static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, float maxGap, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        float dist = d.Length();
        depth = ra + rb - dist;
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return depth >= -maxGap;
    }

    static bool SphereBox(Vector3 s, float r, Collider box, float maxGap, out Vector3 normal, out float depth)
    {
        var d = s - box.WorldCenter;
        var h = box.HalfExtents;
        var local = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var clamped = Vector3.Clamp(local, -h, h);
        if (clamped == local)
        {
            // Centre inside the box: leave through the nearest face.
            var inside = h - Vector3.Abs(local);
            if (inside.X <= inside.Y && inside.X <= inside.Z) { normal = local.X < 0 ? -box.AxisX : box.AxisX; depth = r + inside.X; }
            else if (inside.Y <= inside.Z) { normal = local.Y < 0 ? -box.AxisY : box.AxisY; depth = r + inside.Y; }
            else { normal = local.Z < 0 ? -box.AxisZ : box.AxisZ; depth = r + inside.Z; }
            return true;
        }
        var closest = box.WorldCenter + box.AxisX * clamped.X + box.AxisY * clamped.Y + box.AxisZ * clamped.Z;
        var diff = s - closest;
        float dist = diff.Length();
        depth = r - dist;
        normal = dist > 1e-6f ? diff / dist : box.AxisY;
        return depth >= -maxGap;
    }

    static bool BoxBox(Collider a, Collider b, float maxGap, out Vector3 normal, out float depth)
    {
        var t = a.WorldCenter - b.WorldCenter;
        float best = float.MaxValue;
        normal = Vector3.UnitY;
        depth = 0f;
        if (!Axis(a, b, t, a.AxisX, maxGap, ref best, ref normal, 0f)) return false;
        if (!Axis(a, b, t, a.AxisY, maxGap, ref best, ref normal, 0f)) return false;
        if (!Axis(a, b, t, a.AxisZ, maxGap, ref best, ref normal, 0f)) return false;
        // Boxes turned alike (the track, a tower's cubes) need only their three shared face axes.
        if (Vector3.Dot(a.AxisX, b.AxisX) > 0.99999f && Vector3.Dot(a.AxisY, b.AxisY) > 0.99999f)
        {
            depth = best;
            return true;
        }
        if (!Axis(a, b, t, b.AxisX, maxGap, ref best, ref normal, 0f)) return false;
        if (!Axis(a, b, t, b.AxisY, maxGap, ref best, ref normal, 0f)) return false;
        if (!Axis(a, b, t, b.AxisZ, maxGap, ref best, ref normal, 0f)) return false;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            for (int j = 0; j < 3; j++)
            {
                var bj = j == 0 ? b.AxisX : j == 1 ? b.AxisY : b.AxisZ;
                var axis = Vector3.Cross(ai, bj);
                float len2 = axis.LengthSquared();
                if (len2 < 1e-6f) continue; // parallel edges: covered by the face axes
                if (!Axis(a, b, t, axis / MathF.Sqrt(len2), maxGap, ref best, ref normal, EdgeAxisBias)) return false;
            }
        }
        depth = best;
        return true;
    }

    static bool Axis(Collider a, Collider b, Vector3 t, Vector3 axis, float maxGap, ref float best, ref Vector3 normal, float bias)
    {
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(t, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap < -maxGap) return false;
        if (overlap + bias < best)
        {
            best = overlap;
            normal = dist < 0 ? -axis : axis;
        }
        return true;
    }

    static float Project(Collider c, Vector3 axis) =>
        c.HalfExtents.X * MathF.Abs(Vector3.Dot(c.AxisX, axis)) +
        c.HalfExtents.Y * MathF.Abs(Vector3.Dot(c.AxisY, axis)) +
        c.HalfExtents.Z * MathF.Abs(Vector3.Dot(c.AxisZ, axis));

    /// <summary>
    /// First time in [0, 1] at which a point moving by <paramref name="motion"/> from <paramref name="origin"/> enters
    /// <paramref name="box"/>, with the face normal it enters through. False when it misses or starts inside.
    /// </summary>
    public static bool SweepPoint(Vector3 origin, Vector3 motion, in Bounds box, out float tEnter, out Vector3 normal)
    {
        tEnter = float.MinValue;
        float tExit = float.MaxValue;
        normal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Component(origin, axis), m = Component(motion, axis);
            float min = Component(box.Min, axis), max = Component(box.Max, axis);
            if (MathF.Abs(m) < 1e-9f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t0 = (min - o) / m, t1 = (max - o) / m;
            float sign = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1f; }
            if (t0 > tEnter)
            {
                tEnter = t0;
                normal = Unit(axis) * sign;
            }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        return tEnter >= 0f && tEnter <= 1f;
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
