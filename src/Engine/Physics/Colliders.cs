using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Physics;

/// <summary>
/// A solid or trigger volume. It belongs to the nearest enabled <see cref="PhysicsBody"/> on its object or above it
/// (a collider under another body's object moves with that body); without one it is static.
/// Registered with the app's <see cref="PhysicsWorld"/> while enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;

    // World-space shape cached by the world; valid for TransformVersion.
    internal Vector3 WorldCenter;
    internal Vector3 AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ;
    internal Vector3 HalfExtents;
    internal float WorldRadius;
    internal Bounds WorldBounds;
    /// <summary>The shape as the step began, to tell whether the step left it as it found it.</summary>
    internal Vector3 SyncCenter;
    internal Bounds SyncBounds;
    /// <summary>The box the collider was filed under in its grid.</summary>
    internal Bounds GridBounds;
    /// <summary>For colliders of bodies: what the broad phase found around it this step.</summary>
    /// <summary>Where this step's candidates of the collider lie in the world's shared list.</summary>
    internal int NearbyStart, NearbyCount;
    internal int TransformVersion = -1;
    internal bool ShapeDirty = true;
    /// <summary>In the world's list of colliders to refresh at the next step.</summary>
    internal bool Queued;

    // World bookkeeping.
    internal int Id;
    internal int QueryStamp;
    internal int ListIndex = -1;
    internal bool IsBound;
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal bool InOversized;
    internal BroadPhaseGrid Grid;
    internal PhysicsWorld World;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; Changed(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody AttachedBody { get; internal set; }

    /// <summary>World-space box around the collider, brought up to date with its transform when read.</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Refresh(this);
            return WorldBounds;
        }
    }

    internal bool IsSphere => this is SphereCollider;

    internal void Changed()
    {
        ShapeDirty = true;
        World?.Queue(this);
    }

    internal abstract void UpdateWorldShape(Transform t);

    protected internal override void OnEnabled() => PhysicsWorld.Of(App).Register(this);
    protected internal override void OnDisabled() => World?.Unregister(this);
}

/// <summary>A box collider: <see cref="Size"/> in local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    internal override void UpdateWorldShape(Transform t)
    {
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        WorldCenter = t.TransformPoint(Center);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        AxisX = new Vector3(m.M11, m.M12, m.M13);
        AxisY = new Vector3(m.M21, m.M22, m.M23);
        AxisZ = new Vector3(m.M31, m.M32, m.M33);
        HalfExtents = Vector3.Abs(size * scale) * 0.5f;
        WorldBounds = Bounds.FromCenter(WorldCenter, Shapes.BoxAabbExtents(AxisX, AxisY, AxisZ, HalfExtents));
    }
}

/// <summary>A sphere collider: <see cref="Radius"/> in local units around <see cref="Collider.Center"/>, scaled by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    internal override void UpdateWorldShape(Transform t)
    {
        var scale = Vector3.Abs(t.LossyScale);
        WorldCenter = t.TransformPoint(Center);
        WorldRadius = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        HalfExtents = new Vector3(WorldRadius);
        WorldBounds = Bounds.FromCenter(WorldCenter, HalfExtents);
    }
}
