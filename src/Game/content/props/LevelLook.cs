using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Props;

/// <summary>What the scenery beside a group's track is made of.</summary>
public enum SceneryKind { Hills, Clouds, Islands, Candy, City }

/// <summary>
/// One level group's look: sky, fog, the track's edges and tile tint, the void under holes and the scenery. Cubes,
/// walls, coins and the staircase keep their colours in every group, so the rules read the same everywhere.
/// </summary>
public sealed class LevelLook
{
    public string Name { get; }
    public Color SkyTop { get; }
    /// <summary>The sky at the horizon, which the fog fades distant things into.</summary>
    public Color Horizon { get; }
    public bool Stars { get; }
    /// <summary>What lies far below the track under the horizon (clear: the horizon's colour).</summary>
    public Color Ground { get; }
    public SceneryKind Scenery { get; }

    public Material Edge { get; }
    public Material Underside { get; }
    public Material RowA { get; }
    public Material RowB { get; }
    public Material Plain { get; }
    public Material Void { get; }
    /// <summary>The walls lining a hole, from the top band down: they fade from the edge's tint into the void.</summary>
    public Material[] VoidBands { get; }
    public Color VoidColor { get; }
    public Color[] VoidBandColors { get; }

    LevelLook(string name, string skyTop, string horizon, string edge, string voidColor, Color tileTint, SceneryKind scenery, bool stars = false, float edgeGlow = 0f, string ground = null)
    {
        Name = name;
        Ground = ground != null ? Color.Hex(ground) : Color.Clear;
        SkyTop = Color.Hex(skyTop);
        Horizon = Color.Hex(horizon);
        Stars = stars;
        Scenery = scenery;
        var edgeColor = Color.Hex(edge);
        var voidC = Color.Hex(voidColor);
        Edge = new Material(name + "_edge", edgeColor) { Emission = edgeGlow };
        Underside = Palette.Lit(name + "_under", Multiply(Palette.TrackUnderside, tileTint));
        RowA = new Material(name + "_row_a", tileTint) { Texture = ContentTextures.TrackRowA };
        RowB = new Material(name + "_row_b", tileTint) { Texture = ContentTextures.TrackRowB };
        Plain = Palette.Lit(name + "_plain", Multiply(Palette.TileLight, tileTint));
        // Colours live in the textures, so the colour-blind look can draw markings on them.
        VoidColor = voidC;
        Void = Palette.Textured(name + "_void", ContentTextures.VoidFloor(name), 3f);
        VoidBandColors = new Color[3];
        VoidBands = new Material[VoidBandColors.Length];
        for (int k = 0; k < VoidBands.Length; k++)
        {
            VoidBandColors[k] = Color.Lerp(Color.Lerp(voidC, edgeColor, 0.45f), voidC, k / (float)(VoidBands.Length - 1));
            VoidBands[k] = Palette.Textured($"{name}_void_band{k}", ContentTextures.VoidLining(name, k), 4f);
        }
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);

    /// <summary>The five looks, by group number (the art direction's list).</summary>
    public static readonly LevelLook[] Groups =
    {
        new("meadow", "#7EC8FF", "#D8F0FF", "#5B8DEF", "#1E2A4A", Color.White, SceneryKind.Hills, ground: "#9ED68F"),
        new("sunset", "#FF9A76", "#FFE3B3", "#E8665A", "#3B1F3A", Color.Hex("#FFF3EA"), SceneryKind.Clouds),
        new("ocean", "#5ED3F3", "#E0FAFF", "#1FA4A8", "#0C3B57", Color.Hex("#F0FBFF"), SceneryKind.Islands, ground: "#2FA6D2"),
        new("candy", "#F6B6E8", "#FFF0FA", "#B76CF0", "#3A2352", Color.Hex("#FFF2FB"), SceneryKind.Candy),
        new("night", "#1B2559", "#46508C", "#47E0FF", "#05081A", Color.Hex("#B9C0DA"), SceneryKind.City, stars: true, edgeGlow: 0.8f, ground: "#10163A"),
    };

    public static LevelLook Meadow => Groups[0];

    /// <summary>The look of a group number; numbers past the last group wrap round.</summary>
    public static LevelLook ForGroup(int group) => Groups[((group % Groups.Length) + Groups.Length) % Groups.Length];
}
