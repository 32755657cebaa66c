using System.Numerics;

namespace TowerRun.Engine.Core;

/// <summary>
/// Position, Rotation and scale of a scene object relative to its Parent. World values are cached and
/// recomputed only after a change up the chain. Axes: x right, y up, z forward; angles in degrees.
/// </summary>
public class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _worldDirty = true;

    public SceneObject SceneObject { get; internal set; }
    public Transform Parent { get; private set; }
    public int ChildCount => _children.Count;
    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (UI layout, physics) skip work.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for this many children at once, for an object that gains children while the game runs.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorld { get { UpdateWorld(); return _worldMatrix; } }

    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldMatrix.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool inWorld = false)
    {
        if (inWorld) Position += delta;
        else LocalPosition += Vector3.Transform(delta, LocalRotation);
    }

    /// <summary>Rotates about an axis through a world point by an angle in degrees (positive: clockwise seen from the axis tip).</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Rad(degrees));
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * MathUtil.Euler(eulerDegrees);

    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp ?? Vector3.UnitY);
    }

    /// <summary>Moves this transform under a new Parent (null: the scene root), keeping its world placement when asked.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        SceneObject?.App.CheckMainThread("The scene");
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        Parent?.RemoveChild(this);
        Parent = newParent;
        newParent?._children.Add(this);
        SceneObject?.OnParentChanged();
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject?.RootIndex() ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { SceneObject?.SetRootIndex(index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Parent.MarkDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform hit = null;
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].SceneObject.Name == part) { hit = t._children[i]; break; }
            if (hit == null) return null;
            t = hit;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    /// <summary>Told of every change of this transform or an ancestor (the physics world refreshes what moved).</summary>
    internal Action<Transform> Moved;

    protected internal void MarkDirty()
    {
        Version++;
        Moved?.Invoke(this);
        if (_worldDirty) { OnChanged(); return; }
        _worldDirty = true;
        OnChanged();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Called after any change of this transform or an ancestor.</summary>
    protected virtual void OnChanged() { }

    void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null) { _worldMatrix = local; _worldRotation = LocalRotation; }
        else { _worldMatrix = local * Parent.LocalToWorld; _worldRotation = Parent.Rotation * LocalRotation; }
        _worldDirty = false;
    }

    internal void DetachChildForDestroy(Transform child) => RemoveChild(child);

    // From the end: a child leaving is most often a late one (a scene destroyed last child first, an object taken back
    // from a long holder of idle ones), so a long list is not searched from its start.
    void RemoveChild(Transform child) => _children.RemoveAt(_children.LastIndexOf(child));
}
