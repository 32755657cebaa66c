/*
 * Holds fixed colours that are painted into textures, tinted per level look or put straight on
 * materials, so one edit here can change several of these at once. StepColor blends along the
 * Rainbow array to colour a staircase of any length. The small factories at the end build a new
 * Material on every call and cache nothing, so callers keep the result if they want to share it.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Props;

/// <summary>The art direction's colours and the shared materials built from them.</summary>
public static class Palette
{
    public static readonly Color TileLight = Color.Hex("#F3F5F8");
    public static readonly Color TileDark = Color.Hex("#E4E8EF");
    public static readonly Color TrackEdge = Color.Hex("#5B8DEF");
    public static readonly Color TrackUnderside = Color.Hex("#8E9AB5");
    public static readonly Color Void = Color.Hex("#1E2A4A");
    public static readonly Color Wall = Color.Hex("#FF5A6E");
    public static readonly Color WallTop = Color.Hex("#FF97A4");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldRim = Color.Hex("#FFE49A");
    public static readonly Color Cyan = Color.Hex("#2ED8E8");
    public static readonly Color MagnetRed = Color.Hex("#F0424F");
    public static readonly Color MagnetBlue = Color.Hex("#3D7BEA");
    public static readonly Color MagnetTip = Color.Hex("#D9DEE6");
    public static readonly Color Plank = Color.Hex("#E7A85C");
    public static readonly Color PlankEdge = Color.Hex("#B97A3A");
    public static readonly Color Metal = Color.Hex("#9AA3B5");
    public static readonly Color Flag = Color.Hex("#FF5A6E");
    public static readonly Color Shadow = Color.Hex("#14183066");

    /// <summary>Staircase colours from green to violet, one per step of the default eleven.</summary>
    public static readonly Color[] Rainbow =
    {
        Color.Hex("#2DC653"), Color.Hex("#7BD23C"), Color.Hex("#C6D92B"), Color.Hex("#FFD23F"), Color.Hex("#FFAA33"),
        Color.Hex("#FF7B39"), Color.Hex("#FF5A6E"), Color.Hex("#F15BB5"), Color.Hex("#C15BE5"), Color.Hex("#9B5DE5"), Color.Hex("#6C4BD8"),
    };

    /// <summary>The rainbow colour of step i of n, spread over the whole run whatever n is.</summary>
    public static Color StepColor(int i, int n)
    {
        // Maps steps 0 to n − 1 onto 0 to 10 along the array; a single step takes the first colour
        // and avoids dividing by zero.
        float t = n <= 1 ? 0f : i / (float)(n - 1) * (Rainbow.Length - 1);
        // The last step has t = 10, so the cap keeps a + 1 in range and the blend ends fully on
        // the last colour. With n = 5, step 1 gives t = 2.5, halfway between entries 2 and 3.
        int a = Math.Min((int)t, Rainbow.Length - 2);
        return Color.Lerp(Rainbow[a], Rainbow[a + 1], t - a);
    }

    public static Material Lit(string name, Color c) => new(name, c);
    /// <summary>
    /// White leaves the texture's own colours untinted.
    /// </summary>
    public static Material Textured(string name, string texture, float tiling = 1f) => new(name, Color.White) { Texture = texture, TextureTiling = tiling };
    public static Material Glow(string name, Color c, float emission = 0.6f) => new(name, c) { Emission = emission };
}
