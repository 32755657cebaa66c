using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The shipped bold TTF, rasterised once at a large size with mipmaps so it stays sharp when drawn small.
/// Lays out and draws text glyph by glyph: no strings are built per frame.
/// </summary>
public sealed class UiFont : IDisposable
{
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";
    const int BaseSize = 96;

    readonly bool owned;
    public Font Font { get; }
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Glyphs rasterised and packed on the CPU, ready to upload; made off the main thread.</summary>
    public sealed unsafe class Rasterised
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal byte[] AtlasLevels;
        internal int AtlasWidth, AtlasHeight, AtlasMipmaps;
        internal PixelFormat AtlasFormat;
        internal int Count;
    }

    /// <summary>
    /// Starts rasterising the font file in the background (while the game content installs); null results
    /// mean the file is missing or unreadable.
    /// </summary>
    public static Task<Rasterised> RasteriseAsync(string contentDirectory) => Task.Run(() => Rasterise(Path.Combine(contentDirectory, FontFile)));

    static unsafe Rasterised Rasterise(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        // Packing also leaves a white corner in the atlas, which the UI uses for shapes.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        if (atlas.Data == null) return null;
        // The mipmap levels are made here too, off the main thread.
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        int channels = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        var levels = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels, out int count);
        var prepared = new Rasterised
        {
            Glyphs = glyphs, Recs = recs, Count = codepoints.Length,
            AtlasLevels = levels, AtlasWidth = atlas.Width, AtlasHeight = atlas.Height, AtlasMipmaps = count, AtlasFormat = atlas.Format,
        };
        Raylib.UnloadImage(atlas);
        return prepared;
    }

    const int Padding = 4;

    public unsafe UiFont(App app, Rasterised prepared)
    {
        if (prepared != null)
        {
            var texture = TextureCache.UploadChain(prepared.AtlasLevels, prepared.AtlasWidth, prepared.AtlasHeight, prepared.AtlasMipmaps, prepared.AtlasFormat);
            Font = new Font { BaseSize = BaseSize, GlyphCount = prepared.Count, GlyphPadding = Padding, Texture = texture, Recs = prepared.Recs, Glyphs = prepared.Glyphs };
            owned = true;
            return;
        }
        app.Log.Warning($"Font {Path.Combine(app.Folders.ContentDirectory, FontFile)} could not be loaded; texts use raylib's built-in font.");
        Font = Raylib.GetFontDefault();
    }

    // Printable ASCII, Latin-1 and the few symbols the screens use.
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x221E });
        return list.ToArray();
    }

    // Glyph indices of the common codepoints, so drawing does not search the glyph table per character.
    readonly int[] directIndex = new int[256];
    readonly Dictionary<int, int> otherIndex = new();

    int IndexOf(int codepoint)
    {
        if (codepoint < directIndex.Length)
        {
            int i = directIndex[codepoint] - 1;
            if (i >= 0) return i;
            i = Raylib.GetGlyphIndex(Font, codepoint);
            directIndex[codepoint] = i + 1;
            return i;
        }
        if (!otherIndex.TryGetValue(codepoint, out int index)) otherIndex[codepoint] = index = Raylib.GetGlyphIndex(Font, codepoint);
        return index;
    }

    /// <summary>Horizontal advance of one character at a font size.</summary>
    public unsafe float Advance(int codepoint, float size)
    {
        int index = IndexOf(codepoint);
        var glyph = Font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
        return advance * size / Font.BaseSize;
    }

    /// <summary>Draws one character with its cell's top left at a point (what raylib's DrawTextCodepoint does, without its glyph search).</summary>
    public unsafe void DrawGlyph(int codepoint, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        int index = IndexOf(codepoint);
        var glyph = Font.Glyphs[index];
        var rec = Font.Recs[index];
        float scale = size / Font.BaseSize;
        float pad = Font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(topLeft.X + (glyph.OffsetX - pad) * scale, topLeft.Y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// The font atlas's white corner, for drawing shapes with the atlas bound: shapes and glyphs then share one
    /// texture and raylib batches them into few draw calls (each one is costly under software GL).
    /// </summary>
    public bool HasWhiteCorner => owned;
    public Rectangle WhiteCorner => new(Font.Texture.Width - 2, Font.Texture.Height - 2, 1, 1);

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
