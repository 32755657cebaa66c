using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Props;

/// <summary>
/// The procedural textures of the world, registered by name in <see cref="App.Textures"/> (the renderer looks a
/// material's <see cref="Material.Texture"/> up there and uploads it on first use).
/// </summary>
public static class ContentTextures
{
    /// <summary>A 5 × 1 row of track tiles; rows alternate A and B so the tiles form a checker.</summary>
    public const string TrackRowA = "track/row_a", TrackRowB = "track/row_b";
    public const string SpeedPad = "pickup/speed_pad";
    public const string WallFace = "hazard/wall_face";
    /// <summary>
    /// The colour-blind look of walls and gaps: shapes besides their colour (dark bands on walls; light rings on a gap's
    /// floor and light chevrons pointing down its sides), under the plain texture's name with this suffix.
    /// </summary>
    const string Marked = "_marked";
    public const string WallFaceMarked = WallFace + Marked;

    /// <summary>
    /// A level look's gap floor and side-wall bands. Painted in the look's own colours (not tinted by the material), so
    /// the light markings keep their contrast in every look.
    /// </summary>
    public static string VoidFloor(string look) => $"hazard/void_floor_{look}";
    public static string VoidLining(string look, int band) => $"hazard/void_lining_{look}_{band}";
    public const string FinishBlock = "finish/block";
    public const string CityWindows = "scenery/city_windows";

    public static string CubeSkin(int index) => $"cube/skin{index}";
    /// <summary>
    /// Textures named with this prefix show the text after it: the window draws them with the shipped TTF in white
    /// with a dark outline; the pixel-font texture under the same name stands in where no font is drawn.
    /// </summary>
    public const string TextPrefix = "text/";

    public static string StepLabel(int multiplier) => $"{TextPrefix}x{multiplier}";

    public static void Install(App app)
    {
        var t = app.Textures;
        t.Add(TrackRow(TrackRowA, false));
        t.Add(TrackRow(TrackRowB, true));
        t.Add(Arrows());
        t.Add(BlockFace(WallFace, Palette.Wall, Palette.WallTop, Palette.Wall.Scaled(0.8f)));
        t.Add(MarkedWall());
        foreach (var look in LevelLook.Groups)
        {
            t.Add(new PixelCanvas(4, 4, look.VoidColor).ToTexture(VoidFloor(look.Name)));
            t.Add(MarkedVoid(VoidFloor(look.Name) + Marked, look.VoidColor));
            for (int k = 0; k < look.VoidBandColors.Length; k++)
            {
                t.Add(new PixelCanvas(4, 4, look.VoidBandColors[k]).ToTexture(VoidLining(look.Name, k)));
                t.Add(MarkedLining(VoidLining(look.Name, k) + Marked, look.VoidBandColors[k]));
            }
        }
        t.Add(BlockFace(FinishBlock, Palette.Gold, Palette.GoldRim, Palette.Gold.Scaled(0.85f)));
        t.Add(Windows());
        for (int i = 0; i < SkinTable.Colors.Length; i++) t.Add(SkinFace(i + 1));
        int pays = RunnerRules.StartMultiplier;
        foreach (int m in FinishStairs.DefaultSteps) t.Add(Label(pays = Multiplier.AfterStep(pays, m)));
    }

    /// <summary>Walls and gaps show their markings (the colour-blind look) or their plain faces.</summary>
    public static void ShowHazardMarks(App app, bool on)
    {
        Mark(app, WallFace, on);
        foreach (var look in LevelLook.Groups)
        {
            Mark(app, VoidFloor(look.Name), on);
            for (int k = 0; k < look.VoidBandColors.Length; k++) Mark(app, VoidLining(look.Name, k), on);
        }
    }

    static void Mark(App app, string texture, bool on) => app.Textures.Redirect(texture, on ? texture + Marked : null);

    /// <summary>The label texture of a multiplier, made now if the default staircase does not pay it.</summary>
    public static string EnsureStepLabel(App app, int multiplier)
    {
        string name = StepLabel(multiplier);
        if (app.Textures.Get(name) == null) app.Textures.Add(Label(multiplier));
        return name;
    }

    const int Cell = 16;

    static TextureData TrackRow(string name, bool startDark)
    {
        var c = new PixelCanvas(5 * Cell, Cell, Palette.TileLight);
        for (int i = 0; i < 5; i++)
        {
            bool dark = (i % 2 == 1) != startDark;
            c.Rect(i * Cell, 0, Cell, Cell, dark ? Palette.TileDark : Palette.TileLight);
            // A faint grout line keeps the tiles readable at a glance.
            c.Rect(i * Cell, 0, 1, Cell, Palette.TileDark.Scaled(0.96f));
        }
        return c.ToTexture(name);
    }

    static TextureData Arrows()
    {
        var dark = Color.Hex("#16707A");
        var c = new PixelCanvas(64, 64, dark);
        c.RoundedRect(2, 2, 60, 60, 10, Palette.Cyan.Scaled(0.55f));
        // Two thick chevrons pointing forward (up in the texture, which faces +z on a plane).
        for (int k = 0; k < 2; k++)
        {
            int tip = 8 + k * 26;
            for (int y = tip; y < tip + 22; y++)
                for (int x = 6; x < 58; x++)
                {
                    // Distance below the chevron's upper edge, a V whose arms fall 1 pixel per 1.2 sideways.
                    float below = (y - tip) - MathF.Abs(x - 31.5f) / 1.2f;
                    if (below >= 0f && below < 9f) c.Set(x, y, Palette.Cyan);
                }
        }
        return c.ToTexture(SpeedPad);
    }

    // A dark tower face with rows of windows, a few of them lit.
    static TextureData Windows()
    {
        const int S = 32;
        var c = new PixelCanvas(S, S, Color.Hex("#232A5C"));
        var lit = Color.Hex("#FFE28A");
        var dark = Color.Hex("#313A78");
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 4; col++)
                c.Rect(3 + col * 7, 2 + row * 5, 4, 3, (row * 5 + col * 3) % 7 < 3 ? lit : dark);
        return c.ToTexture(CityWindows);
    }

    // A block face with a light bevel at the top and left and a dark one at the bottom and right.
    static TextureData BlockFace(string name, Color body, Color light, Color dark)
    {
        const int S = 32, B = 3;
        var c = new PixelCanvas(S, S, body);
        c.Rect(0, 0, S, B, light);
        c.Rect(0, 0, B, S, light);
        c.Rect(0, S - B, S, B, dark);
        c.Rect(S - B, 0, B, S, dark);
        return c.ToTexture(name);
    }

    // The wall's face crossed by broad dark diagonal bands, as a warning sign: no cube skin has them.
    static TextureData MarkedWall()
    {
        const int S = 32;
        var c = new PixelCanvas(S, S, Palette.Wall);
        var band = Color.Hex("#2B2D42");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
                if ((x + y) % 16 < 6) c.Set(x, y, band);
        c.Rect(0, 0, S, 2, Palette.WallTop);
        return c.ToTexture(WallFaceMarked);
    }

    // The void's floor with a grid of light rings: a hole reads by its shape, not only by being dark blue.
    static TextureData MarkedVoid(string name, Color floor)
    {
        const int S = 32;
        var c = new PixelCanvas(S, S, floor);
        c.Circle(S / 2f, S / 2f, 12f, Color.Hex("#F3F5F8"));
        c.Circle(S / 2f, S / 2f, 8f, floor);
        return c.ToTexture(name);
    }

    // A gap's sides: broad light chevrons pointing down, into the hole, stacked so that every band of the wall shows
    // them; mostly light, as the thin bands are seen small and their texels blend.
    static TextureData MarkedLining(string name, Color lining)
    {
        const int S = 32;
        var c = new PixelCanvas(S, S, lining);
        var light = Color.Hex("#F3F5F8");
        for (int y = 0; y < S; y++)
            for (int x = 2; x < 30; x++)
            {
                float below = y - MathF.Abs(x - 15.5f) * 0.8f;
                if (((below % 16f) + 16f) % 16f < 11f) c.Set(x, S - 1 - y, light);
            }
        return c.ToTexture(name);
    }

    /// <summary>A cube skin face: bevelled edges, an inset panel and the skin's pattern.</summary>
    public static TextureData SkinFace(int index)
    {
        const int S = 64, B = 5;
        var baseColor = SkinTable.Colors[index - 1];
        var light = Color.Lerp(baseColor, Color.White, 0.45f);
        var dark = baseColor.Scaled(0.7f);
        var c = new PixelCanvas(S, S, baseColor);
        c.Rect(0, 0, S, B, light);
        c.Rect(0, 0, B, S, light);
        c.Rect(0, S - B, S, B, dark);
        c.Rect(S - B, 0, B, S, dark);
        var panel = Color.Lerp(baseColor, Color.White, 0.12f);
        c.RoundedRect(B + 4, B + 4, S - 2 * B - 8, S - 2 * B - 8, 6, panel);
        var mark = Color.Lerp(baseColor, Color.White, 0.5f).WithAlpha(0.8f);
        switch (index)
        {
            case 1: c.Circle(S / 2f, S / 2f, 9f, mark); break;                                  // orange: a dot
            case 2: for (int i = 0; i < S; i++) for (int w = 0; w < 6; w++) c.Set(i, (i + w + 20) % S, mark); break; // teal: a diagonal
            case 3: for (int k = 0; k < 4; k++) c.Circle(22 + 20 * (k % 2), 22 + 20 * (k / 2), 5f, mark); break;     // purple: four dots
            case 4: c.Circle(26, 28, 7f, mark); c.Circle(38, 28, 7f, mark); for (int r = 0; r < 12; r++) c.Rect(20 + r, 30 + r, 24 - 2 * r, 1, mark); break; // pink: a heart
            case 5: c.Rect(S / 2 - 4, 16, 8, S - 32, mark); c.Rect(16, S / 2 - 4, S - 32, 8, mark); break;           // lime: a cross
            case 6: c.Circle(S / 2f, S / 2f, 14f, mark); c.Circle(S / 2f, S / 2f, 9f, panel); break;                  // sky: a ring
            case 7: for (int k = 0; k < 4; k++) c.Rect(B + 4, 14 + k * 11, S - 2 * B - 8, 4, Color.Hex("#E0B800")); break; // gold: stripes
            case 8:                                                                                                // dark: neon edges
                var neon = Color.Hex("#35F2FF");
                c.Rect(0, 0, S, 3, neon); c.Rect(0, S - 3, S, 3, neon); c.Rect(0, 0, 3, S, neon); c.Rect(S - 3, 0, 3, S, neon);
                break;
        }
        return c.ToTexture(CubeSkin(index));
    }

    /// <summary>A step's label panel: "x{n}" in white with a dark outline on a lighter band.</summary>
    static TextureData Label(int multiplier)
    {
        var c = new PixelCanvas(128, 48, Color.Clear);
        c.RoundedRect(0, 0, 128, 48, 14, Color.White.WithAlpha(0.28f));
        string text = "x" + multiplier;
        // Long numbers shrink to fit the panel.
        int scale = Math.Min(5, 120 / PixelFont.Measure(text));
        c.Text(text, 64, 24, scale, Color.White, Color.Hex("#2B2D42"), 2);
        return c.ToTexture(StepLabel(multiplier));
    }
}
