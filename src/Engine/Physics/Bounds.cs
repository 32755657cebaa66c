/*
 * Does the box arithmetic behind collision filtering: colliders build their world box with
 * FromCenter, and the grid's queries drop candidates through Intersects. Boxes are immutable, so
 * moving or growing one yields a new value.
 */
using System.Numerics;

namespace TowerRun.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its corners.</summary>
public readonly struct Bounds
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    /// <summary>
    /// Corners are stored unsorted, so min must not exceed max on any axis; otherwise Contains
    /// fails for every point.
    /// </summary>
    public Bounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Extents are half sizes: center 5 and extents 2 on an axis give 3 to 7, a Size of 4.
    /// </summary>
    public static Bounds FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>
    /// A gap on one axis is enough to separate the boxes; touching faces still count as meeting.
    /// </summary>
    public bool Intersects(in Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>
    /// The margin applies on both sides, so Size grows by twice its value.
    /// </summary>
    public Bounds Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));
    public Bounds Translated(Vector3 delta) => new(Min + delta, Max + delta);
    /// <summary>The box covering this one moved along <paramref name="motion"/>.</summary>
    public Bounds Swept(Vector3 motion) => new(Vector3.Min(Min, Min + motion), Vector3.Max(Max, Max + motion));

    /// <summary>The box covering this one and <paramref name="other"/>.</summary>
    public Bounds Union(in Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public override string ToString() => $"Bounds({Min} .. {Max})";
}
