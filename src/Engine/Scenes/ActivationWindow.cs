using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;

namespace TowerRun.Engine.Scenes;

/// <summary>
/// Keeps the parts of a long scene that lie far from a focus (the runner) switched off, so that animation, physics
/// and drawing cost follow what is near it, not the length of the level. Parts are filed once by their world bounds
/// in a grid on the ground plane; only when the focus crosses into another cell are the parts of the cells around it
/// looked at again. Parts that move by themselves (a cube knocked off the tower) are watched each frame while they
/// are on and filed where they stopped once they fall out of the window. A scene change forgets every part.
/// </summary>
public sealed class ActivationWindow : IFrameSystem
{
    const float CellSize = 8f;
    // Knocked-off cubes pile up where the walls stand: room for them, so filing one does not grow a cell.
    const int CellRoom = 32;

    sealed class Part
    {
        public SceneObject Object;
        public int MinX, MinZ, MaxX, MaxZ;
        /// <summary>For a moving part without children: its transform's version when its cells were last worked out.</summary>
        public int Version;
        /// <summary>Switched off by the window (what the game itself switched off stays off).</summary>
        public bool Off;
    }

    readonly Dictionary<long, List<Part>> cells = new();
    readonly List<Part> moving = new();
    readonly Stack<Part> spareParts = new();
    readonly Stack<List<Part>> spareLists = new();
    int focusX, focusZ;
    bool placed;

    /// <summary>The object the window follows; none switches nothing.</summary>
    public Transform Focus { get; set; }
    /// <summary>How far ahead of the focus (along its forward direction) the window reaches, in world units.</summary>
    public float Ahead { get; set; } = 40f;
    /// <summary>How far behind the focus the window reaches.</summary>
    public float Behind { get; set; } = 8f;
    /// <summary>Parts the window holds switched off now.</summary>
    public int OffCount { get; private set; }

    Scene scene;

    ActivationWindow() { }

    /// <summary>The window of an app, created and added to its loop on first use.</summary>
    public static ActivationWindow Of(App app) => app.GetSystem<ActivationWindow>() ?? app.AddSystem(new ActivationWindow());

    /// <summary>Runs after every other after-frame step, once this frame's moves are done.</summary>
    public int Order => 1000;

    /// <summary>Files a part that stays where it is; it is switched by the window from the next frame on.</summary>
    public void Add(SceneObject part)
    {
        Forget(part);
        var p = NewPart(part);
        var b = BoundsOf(part.Transform);
        Cell(b.Min, out p.MinX, out p.MinZ);
        Cell(b.Max, out p.MaxX, out p.MaxZ);
        File(p);
        if (placed) Switch(p, Wanted(p));
    }

    /// <summary>Watches a part that moves by itself until it leaves the window; then it is filed where it stopped.</summary>
    public void AddMoving(SceneObject part)
    {
        Forget(part);
        moving.Add(NewPart(part));
    }

    // Parts belong to one scene: the first part of another scene forgets the parts of the last.
    void Forget(SceneObject part)
    {
        if (part.Scene == scene) return;
        var focus = Focus;
        Clear();
        Focus = focus;
        scene = part.Scene;
    }

    Part NewPart(SceneObject o)
    {
        var p = spareParts.Count > 0 ? spareParts.Pop() : new Part();
        p.Object = o;
        p.Off = false;
        p.Version = -1;
        return p;
    }

    void IFrameSystem.AfterFrame(Timing.GameTime time)
    {
        if (!Focus.IsAlive())
        {
            if (scene != null) Clear();
            return;
        }
        var (cx, cz) = WindowCentre(out float radius);
        int r = (int)MathF.Ceiling(radius / CellSize);
        for (int i = moving.Count - 1; i >= 0; i--)
        {
            var p = moving[i];
            if (p.Object.IsDestroyed)
            {
                moving.RemoveAt(i);
                p.Object = null;
                spareParts.Push(p);
                continue;
            }
            // Most stop soon after they are knocked off: one that has not moved keeps the cells it had.
            var t = p.Object.Transform;
            bool unmoved = t.Version == p.Version && t.ChildCount == 0 && !HasChangedCollider(p.Object);
            if (!unmoved)
            {
                var b = BoundsOf(t);
                Cell(b.Min, out p.MinX, out p.MinZ);
                Cell(b.Max, out p.MaxX, out p.MaxZ);
                p.Version = t.Version;
            }
            if (Near(p, cx, cz, r)) continue;
            moving.RemoveAt(i);
            File(p);
            Switch(p, false);
        }
        if (placed && cx == focusX && cz == focusZ) return;
        int oldX = focusX, oldZ = focusZ;
        bool hadPlace = placed;
        focusX = cx;
        focusZ = cz;
        placed = true;
        if (!hadPlace)
        {
            foreach (var list in cells.Values) SwitchAll(list, r);
            return;
        }
        // Only parts filed in cells that entered or left the window can change: one in a cell near both centres
        // is near both (a part filed in a cell that left or entered is switched there).
        for (int x = Math.Min(oldX, cx) - r; x <= Math.Max(oldX, cx) + r; x++)
            for (int z = Math.Min(oldZ, cz) - r; z <= Math.Max(oldZ, cz) + r; z++)
            {
                bool nearOld = Math.Abs(x - oldX) <= r && Math.Abs(z - oldZ) <= r;
                bool nearNew = Math.Abs(x - cx) <= r && Math.Abs(z - cz) <= r;
                if (nearOld != nearNew && cells.TryGetValue(Key(x, z), out var list)) SwitchAll(list, r);
            }
    }

    void SwitchAll(List<Part> list, int r)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            // A part filed in several cells is dropped by each; parts that were filed are not reused.
            if (p.Object == null || p.Object.IsDestroyed) { list.RemoveAt(i); continue; }
            Switch(p, Near(p, focusX, focusZ, r));
        }
    }

    bool Wanted(Part p)
    {
        var (cx, cz) = WindowCentre(out float radius);
        return Near(p, cx, cz, (int)MathF.Ceiling(radius / CellSize));
    }

    (int, int) WindowCentre(out float radius)
    {
        radius = (Ahead + Behind) / 2f;
        var f = Focus.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        Cell(Focus.Position + flat * ((Ahead - Behind) / 2f), out int x, out int z);
        return (x, z);
    }

    static bool Near(Part p, int cx, int cz, int r) =>
        p.MaxX >= cx - r && p.MinX <= cx + r && p.MaxZ >= cz - r && p.MinZ <= cz + r;

    void Switch(Part p, bool on)
    {
        if (on)
        {
            if (!p.Off) return;
            p.Off = false;
            p.Object.SetActive(true);
        }
        else
        {
            if (p.Off || !p.Object.ActiveSelf) return;
            p.Off = true;
            p.Object.SetActive(false);
        }
        OffCount += on ? -1 : 1;
    }

    /// <summary>Files a part in the cells it was last found to cover.</summary>
    void File(Part p)
    {
        for (int x = p.MinX; x <= p.MaxX; x++)
            for (int z = p.MinZ; z <= p.MaxZ; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) cells.Add(key, list = spareLists.Count > 0 ? spareLists.Pop() : new List<Part>(CellRoom));
                list.Add(p);
            }
    }

    void Clear()
    {
        // The parts go back to the spares (a part filed in several cells once), so the next scene makes few.
        foreach (var list in cells.Values)
        {
            for (int i = 0; i < list.Count; i++) Spare(list[i]);
            list.Clear();
            spareLists.Push(list);
        }
        for (int i = 0; i < moving.Count; i++) Spare(moving[i]);
        cells.Clear();
        moving.Clear();
        placed = false;
        OffCount = 0;
        Focus = null;
        scene = null;
    }

    void Spare(Part p)
    {
        if (p.Object == null) return;
        p.Object = null;
        spareParts.Push(p);
    }

    static bool HasChangedCollider(SceneObject o)
    {
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { ShapeDirty: true }) return true;
        return false;
    }

    /// <summary>World bounds of an object and everything below it: each transform's box of one unit each way, and its colliders.</summary>
    static Bounds BoundsOf(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Grow(root, ref min, ref max);
        return new Bounds(min, max);
    }

    static void Grow(Transform t, ref Vector3 min, ref Vector3 max)
    {
        var m = t.LocalToWorld;
        var centre = m.Translation;
        var extent = new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        min = Vector3.Min(min, centre - extent);
        max = Vector3.Max(max, centre + extent);
        // Colliders may be far bigger than their object (floors, zones).
        var components = t.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.World == null) continue;
            var b = c.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        for (int i = 0; i < t.ChildCount; i++) Grow(t.GetChild(i), ref min, ref max);
    }

    static void Cell(Vector3 p, out int x, out int z)
    {
        x = (int)Math.Clamp(MathF.Floor(p.X / CellSize), -1_000_000f, 1_000_000f);
        z = (int)Math.Clamp(MathF.Floor(p.Z / CellSize), -1_000_000f, 1_000_000f);
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
