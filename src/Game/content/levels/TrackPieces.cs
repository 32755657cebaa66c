using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content;

/// <summary>
/// The solid and trigger pieces of a level, placed in the frame of a straight run (x sideways, z forward).
/// The track surface lies at y = −0.5, so a tower's cubes (1 unit, centred on integer heights) rest on it.
///
/// Hazards are two boxes: an untagged core that carries what rests on it, and a tagged shell 0.05 lower that reaches
/// 0.05 further towards the runner. A cube running into a hazard touches the shell; a cube left on top
/// touches only the core, so cubes riding over a wall or climbing the stairs are not struck by what holds them up.
/// </summary>
public static class TrackPieces
{
    public const float Surface = -0.5f;
    const float ShellMargin = 0.05f;

    public static class Colors
    {
        public static readonly Color Floor = Color.Hex("#F3F5F8");
        public static readonly Color FloorDark = Color.Hex("#E4E8EF");
        public static readonly Color Edge = Color.Hex("#5B8DEF");
        public static readonly Color Void = Color.Hex("#1E2A4A");
        public static readonly Color Wall = Color.Hex("#FF5A6E");
        public static readonly Color Coin = Color.Hex("#FFC83D");
        public static readonly Color Speed = Color.Hex("#2ED8E8");
        public static readonly Color Plank = Color.Hex("#C98B4F");
        public static readonly Color Cube = Color.Hex("#FF9F1C");
        public static readonly Color Gold = Color.Hex("#FFD23F");
    }

    /// <summary>An object at a position and yaw under a parent (null: the scene root).</summary>
    public static SceneObject Place(string name, Transform parent, Vector3 position, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        return o;
    }

    /// <summary>A box mesh of a size (no collider), as a child scaled to the size.</summary>
    public static SceneObject Box(string name, Transform parent, Vector3 center, Vector3 size, Color color, bool shadow = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = center;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(PrimitiveMesh.Cube, new Material(name, color)) { CastsShadow = shadow });
        return o;
    }

    public static BoxCollider Collider(SceneObject o, Vector3 center, Vector3 size, bool trigger = false) =>
        o.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = trigger });

    /// <summary>A floor slab from <paramref name="z0"/> to <paramref name="z1"/> across the given width.</summary>
    public static SceneObject Floor(Transform frame, float z0, float z1, float x0 = -TrackLayout.HalfWidth, float x1 = TrackLayout.HalfWidth)
    {
        if (z1 - z0 < 1e-3f || x1 - x0 < 1e-3f) return null;
        var center = new Vector3((x0 + x1) / 2f, Surface - 0.5f, (z0 + z1) / 2f);
        var o = Box("Floor", frame, center, new Vector3(x1 - x0, 1f, z1 - z0), Colors.Floor);
        Collider(o, Vector3.Zero, Vector3.One);
        return o;
    }

    /// <summary>The raised blue edges along a run (visual only).</summary>
    public static void Edges(Transform frame, float z0, float z1)
    {
        float len = z1 - z0;
        if (len < 1e-3f) return;
        for (int side = -1; side <= 1; side += 2)
            Box("Edge", frame, new Vector3(side * (TrackLayout.HalfWidth + 0.1f), Surface + 0.1f, (z0 + z1) / 2f), new Vector3(0.2f, 0.6f, len), Colors.Edge);
    }

    /// <summary>A hazard: an untagged core of the given size (bottom on the surface) and a tagged shell around it.</summary>
    public static SceneObject Hazard(string name, string tag, Transform parent, Vector3 footCenter, Vector3 size, Color color)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        o.Transform.LocalPosition = footCenter;
        var shell = new Vector3(size.X, size.Y - ShellMargin, size.Z + ShellMargin);
        Collider(o, new Vector3(0f, shell.Y / 2f, -ShellMargin / 2f), shell);
        var core = new SceneObject("Core", o.Transform);
        Collider(core, new Vector3(0f, size.Y / 2f, 0f), size);
        Box("Look", o.Transform, new Vector3(0f, size.Y / 2f, 0f), size, color, shadow: true);
        return o;
    }

    /// <summary>A wall of width × height blocks, one unit deep.</summary>
    public static SceneObject Wall(Transform frame, float x, float z, int width, int height)
    {
        var wall = Hazard("Wall", "Barriere", frame, new Vector3(x, Surface, z), new Vector3(width, height, 1f), Colors.Wall);
        // Block seams show the height in cubes.
        for (int k = 1; k < height; k++)
            Box("Seam", wall.Transform, new Vector3(0f, k, -0.51f), new Vector3(width, 0.06f, 0.02f), Color.Hex("#E04558"));
        return wall;
    }

    /// <summary>A hole across the track: a dark void and an "Empty" volume whose top is <paramref name="top"/>.</summary>
    public static SceneObject Gap(Transform frame, float z0, float length, float top = Surface, float x0 = -TrackLayout.HalfWidth, float x1 = TrackLayout.HalfWidth)
    {
        var gap = new SceneObject("Gap", frame) { Tag = "Empty" };
        gap.Transform.LocalPosition = new Vector3((x0 + x1) / 2f, top, z0 + length / 2f);
        Collider(gap, new Vector3(0f, -0.5f, 0f), new Vector3(x1 - x0, 1f, length));
        Box("Void", gap.Transform, new Vector3(0f, -1.6f, 0f), new Vector3(x1 - x0, 0.2f, length), Colors.Void);
        return gap;
    }

    /// <summary>A trigger volume with a tag, centred at a point of the track.</summary>
    public static SceneObject Trigger(string name, string tag, Transform parent, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        o.Transform.LocalPosition = center;
        Collider(o, Vector3.Zero, size, trigger: true);
        return o;
    }
}
