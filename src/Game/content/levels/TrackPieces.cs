using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;

namespace TowerRun.Game.Content.Levels;

/// <summary>
/// The solid and trigger volumes of a level, placed in the frame of a straight run (x sideways, z forward). The track
/// surface lies at y = −0.5, so a tower's cubes (1 unit, centred on integer heights) rest on it. The looks come from
/// the props; these are what the physics and the gameplay touch.
///
/// Hazards are two boxes: an untagged core that carries what rests on it, and a tagged shell 0.05 lower that reaches
/// 0.05 further towards the runner. A cube running into a hazard touches the shell; a cube left on top touches only
/// the core, so cubes riding over a wall or climbing the stairs are not struck by what holds them up.
/// </summary>
public static class TrackPieces
{
    public const float Surface = -0.5f;
    const float ShellMargin = 0.05f;

    /// <summary>An object at a position and yaw under a parent (null: the scene root).</summary>
    public static SceneObject Place(string name, Transform parent, Vector3 position, float yaw) =>
        PartPool.Group(name, parent, position, MathUtil.Euler(0f, yaw, 0f));

    public static BoxCollider Collider(SceneObject o, Vector3 center, Vector3 size, bool trigger = false) =>
        o.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = trigger });

    /// <summary>A floor slab from <paramref name="z0"/> to <paramref name="z1"/> across the given width.</summary>
    public static SceneObject Floor(Transform frame, float z0, float z1, float x0 = -TrackLayout.HalfWidth, float x1 = TrackLayout.HalfWidth)
    {
        if (z1 - z0 < 1e-3f || x1 - x0 < 1e-3f) return null;
        return Volume("Floor", frame, Vector3.Zero, new Vector3((x0 + x1) / 2f, Surface - 0.5f, (z0 + z1) / 2f), new Vector3(x1 - x0, 1f, z1 - z0));
    }

    /// <summary>A hazard: an untagged core of the given size (bottom at the object's origin) and a tagged shell around it.</summary>
    public static SceneObject Hazard(string name, string tag, Transform parent, Vector3 footCenter, Vector3 size)
    {
        var shell = Shell(size);
        var o = Volume(name, parent, footCenter, ShellCenter(Vector3.Zero, shell), shell, tag);
        AddCore(o, Vector3.Zero, size);
        return o;
    }

    /// <summary>Adds the shell to a tagged object and the core on an untagged child, for a box whose bottom centre is <paramref name="foot"/>.</summary>
    public static void AddHazardVolumes(SceneObject o, Vector3 foot, Vector3 size)
    {
        var shell = Shell(size);
        Collider(o, ShellCenter(foot, shell), shell);
        AddCore(o, foot, size);
    }

    static Vector3 Shell(Vector3 size) => new(size.X, size.Y - ShellMargin, size.Z + ShellMargin);

    static Vector3 ShellCenter(Vector3 foot, Vector3 shell) => foot + new Vector3(0f, shell.Y / 2f, -ShellMargin / 2f);

    static void AddCore(SceneObject o, Vector3 foot, Vector3 size) => Volume("Core", o.Transform, Vector3.Zero, foot + new Vector3(0f, size.Y / 2f, 0f), size);

    /// <summary>An object holding one box volume (from the closed scene's, see <see cref="PartPool"/>), tagged as the gameplay looks it up.</summary>
    public static SceneObject Volume(string name, Transform parent, Vector3 position, Vector3 center, Vector3 size, string tag = SceneObject.Untagged, bool trigger = false, float yaw = 0f)
    {
        var o = PartPool.Volume(name, parent, position, MathUtil.Euler(0f, yaw, 0f), center, size, trigger).SceneObject;
        o.Tag = tag;
        return o;
    }

    public const string WallName = "Wall";

    /// <summary>A wall of width × height blocks, one unit deep.</summary>
    public static SceneObject Wall(Transform frame, float x, float z, int width, int height)
    {
        var wall = Hazard(WallName, Tags.Barriere, frame, new Vector3(x, Surface, z), new Vector3(width, height, 1f));
        PieceProps.Wall(wall.Transform, width, height);
        return wall;
    }

    /// <summary>The "Empty" volume of a hole across the track, its top at <paramref name="top"/> (the void below is the track's look).</summary>
    public static SceneObject Gap(Transform frame, float z0, float length, float top = Surface, float x0 = -TrackLayout.HalfWidth, float x1 = TrackLayout.HalfWidth)
    {
        return Volume("Gap", frame, new Vector3((x0 + x1) / 2f, top, z0 + length / 2f), new Vector3(0f, -0.5f, 0f), new Vector3(x1 - x0, 1f, length), Tags.Empty);
    }

    /// <summary>A trigger volume with a tag, centred at a point of the track.</summary>
    public static SceneObject Trigger(string name, string tag, Transform parent, Vector3 center, Vector3 size)
    {
        return Volume(name, parent, center, Vector3.Zero, size, tag, trigger: true);
    }
}
