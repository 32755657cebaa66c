using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using static TowerRun.Game.Content.Props.Shapes;

namespace TowerRun.Game.Content.Props;

/// <summary>
/// The scenery beside a level's track in its group's look: hills, clouds, islands in the sea, candy or a city. Every
/// piece lies wholly below the track's underside and well to its side, so from the camera above it can never hide a
/// pickup, a hazard or the staircase. It is a few plain shapes with shared materials and nothing to step (drawn in
/// the renderer's instanced batches), placed from the level's layout the same way every time.
/// </summary>
public static class Scenery
{
    /// <summary>Along the track, one piece each side per this many units.</summary>
    const float Spacing = 22f;
    /// <summary>No scenery top rises above this (the track's underside is at −0.62).</summary>
    public const float HighestTop = -2.5f;

    static readonly Material[] hills = Mats("hill", 0.1f, "#8BD17C", "#6CC46A", "#A8DE8F");
    static readonly Material[] clouds = Mats("cloud", 0.55f, "#FFC4CF", "#FFD98A", "#FFE6D2");
    static readonly Material[] candy = Mats("candy", 0.3f, "#FFB3DE", "#B3E5FF", "#FFF3A3", "#C9B6FF");
    static readonly Material[] island = Mats("island", 0.1f, "#F4DFA0", "#5CC26A");
    static readonly Material[] city = { new("city_block", Color.White) { Texture = ContentTextures.CityWindows, Emission = 0.55f } };

    static Material[] Mats(string name, float glow, params string[] colours)
    {
        var m = new Material[colours.Length];
        for (int i = 0; i < m.Length; i++) m[i] = new Material($"{name}{i}", Color.Hex(colours[i])) { Emission = glow };
        return m;
    }

    public static SceneObject Build(Transform parent, TrackLayout layout, LevelLook look)
    {
        var root = Group("Scenery", parent);
        root.AddComponent<StaticGeometry>();
        // Hills are wide: they keep further off.
        float nearest = look.Scenery == SceneryKind.Hills ? 16f : 11f;
        int n = 0;
        foreach (var s in layout.Straights)
            for (float d = Spacing / 2f; d < s.Length; d += Spacing)
                for (int side = -1; side <= 1; side += 2, n++)
                {
                    float along = d + (Noise(n, 1) - 0.5f) * Spacing * 0.6f;
                    float off = side * (nearest + Noise(n, 2) * 14f);
                    var at = s.Start + TrackLayout.Forward(s.Yaw) * along + TrackLayout.Right(s.Yaw) * off;
                    Piece(root.Transform, look.Scenery, at, s.Yaw, n);
                }
        // Nothing stands on it: the renderer's shadow and trail search leaves it out.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) r.ReceivesShadows = false;
        return root;
    }

    static void Piece(Transform parent, SceneryKind kind, Vector3 at, float yaw, int n)
    {
        float a = Noise(n, 3), b = Noise(n, 4);
        switch (kind)
        {
            case SceneryKind.Hills:
            {
                var size = new Vector3(12f + a * 8f, 6f + b * 4f, 12f + b * 8f);
                Part("Hill", parent, PrimitiveMesh.Sphere, Pick(hills, n), Below(at, size.Y * 0.5f, 6f + b * 5f), size);
                break;
            }
            case SceneryKind.Clouds:
            {
                // Long along the run.
                var size = new Vector3(5f + a * 3f, 1.6f + b, 18f + a * 12f);
                Part("Cloud", parent, PrimitiveMesh.Sphere, Pick(clouds, n), Below(at, size.Y * 0.5f, 2f + b * 4f), size, new Vector3(0f, yaw, 0f));
                break;
            }
            case SceneryKind.Islands:
            {
                if (n % 2 == 1) break;
                var ground = at with { Y = WaterLevel };
                float r = 4f + a * 4f;
                Part("Island", parent, PrimitiveMesh.Cylinder, island[0], ground, new Vector3(r, 1.2f, r));
                Part("Trees", parent, PrimitiveMesh.Sphere, island[1], ground + new Vector3(0f, 0.9f, 0f), new Vector3(r * 0.6f, 2.2f + b, r * 0.6f));
                break;
            }
            case SceneryKind.Candy:
            {
                float r = 2.5f + a * 3f;
                var mesh = n % 3 == 0 ? PrimitiveMesh.Capsule : PrimitiveMesh.Sphere;
                var size = mesh == PrimitiveMesh.Capsule ? new Vector3(r * 0.6f, r, r * 0.6f) : new Vector3(r, r, r);
                float half = mesh == PrimitiveMesh.Capsule ? r : r * 0.5f;
                Part("Candy", parent, mesh, Pick(candy, n), Below(at, half, 1f + b * 8f), size);
                break;
            }
            case SceneryKind.City:
            {
                var size = new Vector3(4f + a * 4f, 14f + b * 16f, 4f + Noise(n, 5) * 4f);
                Part("Block", parent, PrimitiveMesh.Cube, city[0], Below(at, size.Y * 0.5f, a * 6f), size);
                break;
            }
        }
    }

    // The islands' shore: the sea itself is the camera's ground colour under the horizon.
    const float WaterLevel = -12f;

    // The centre of a piece `halfHeight` high whose top lies `drop` under the highest top.
    static Vector3 Below(Vector3 at, float halfHeight, float drop) => at with { Y = HighestTop - drop - halfHeight };

    static Material Pick(Material[] m, int n) => m[(int)(Noise(n, 6) * m.Length) % m.Length];

    // A fixed hash in [0, 1): the same level always gets the same scenery, and the game's random source is untouched.
    static float Noise(int n, int channel)
    {
        uint h = (uint)n * 0x9E3779B1u + (uint)channel * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
