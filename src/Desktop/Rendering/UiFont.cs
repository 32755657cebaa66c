using System.Numerics;
using Raylib_cs;
using TowerRun.Desktop.Platform;
using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The shipped bold TTF, rasterised once at a large size with mipmaps so it stays sharp when drawn small; with
/// <see cref="HasCjk"/>, the characters of the string tables it lacks (Chinese) come from the shipped subset of a CJK
/// font into the same atlas (made only once another language than English is shown: it doubles the start-up's font work).
/// Lays out and draws text glyph by glyph: no strings are built per frame.
/// </summary>
public sealed class UiFont : IDisposable, TowerRun.Engine.UI.ITextMetrics
{
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";
    /// <summary>Made by tools/CjkFont/make-subset.sh from the tables' characters.</summary>
    public const string CjkFontFile = "fonts/WenQuanYiMicroHei-Subset.ttf";
    const int BaseSize = 96;

    readonly bool owned;
    readonly unsafe Rectangle* outlineRecs;
    public Font Font { get; }

    /// <summary>Glyphs rasterised and packed on the CPU, ready to upload; made off the main thread.</summary>
    public sealed unsafe class Rasterised
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs, OutlineRecs;
        internal byte[] AtlasLevels;
        internal int AtlasWidth, AtlasHeight, AtlasMipmaps;
        internal PixelFormat AtlasFormat;
        internal int Count;
        internal bool Cjk;
    }

    /// <summary>
    /// Starts rasterising the font file in the background (while the game content installs); null results
    /// mean the file is missing or unreadable.
    /// </summary>
    public static Task<Rasterised> RasteriseAsync(string contentDirectory, bool withCjk = false) => Task.Run(() => Rasterise(contentDirectory, withCjk));

    static byte[] ReadFont(string path)
    {
        if (!File.Exists(path)) return null;
        try { return TowerRun.Engine.Platform.LimitedFile.ReadAllBytes(path, TowerRun.Engine.Platform.LimitedFile.AssetLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static unsafe GlyphInfo* LoadGlyphs(byte[] font, int[] codepoints)
    {
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(data, font.Length, BaseSize, cps, codepoints.Length, FontType.Default);
    }

    static unsafe Rasterised Rasterise(string contentDirectory, bool withCjk)
    {
        var bytes = ReadFont(Path.Combine(contentDirectory, FontFile));
        if (bytes == null) return null;
        var latin = Codepoints();
        var glyphs = LoadGlyphs(bytes, latin);
        if (glyphs == null) return null;
        var codepoints = latin;
        var others = withCjk ? Array.FindAll(TowerRun.Engine.Localisation.Strings.Codepoints(contentDirectory), c => Array.BinarySearch(latin, c) < 0) : [];
        var cjk = others.Length > 0 ? ReadFont(Path.Combine(contentDirectory, CjkFontFile)) : null;
        var cjkGlyphs = cjk != null ? LoadGlyphs(cjk, others) : null;
        if (cjkGlyphs != null)
        {
            // One glyph table for both fonts, allocated as raylib frees it (UnloadFont); the glyph images move over.
            codepoints = [.. latin, .. others];
            var both = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
            new Span<GlyphInfo>(glyphs, latin.Length).CopyTo(new Span<GlyphInfo>(both, latin.Length));
            new Span<GlyphInfo>(cjkGlyphs, others.Length).CopyTo(new Span<GlyphInfo>(both + latin.Length, others.Length));
            Raylib.MemFree(glyphs);
            Raylib.MemFree(cjkGlyphs);
            glyphs = both;
        }
        Rectangle* recs, outlineRecs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        if (atlas.Data == null) return null;
        // Outlined text draws each glyph twice (its outline, then itself) instead of five times: the outlines are
        // the glyphs grown by the outline's width, packed with room for it and placed above the glyphs in one texture.
        var outlines = Raylib.GenImageFontAtlas(glyphs, &outlineRecs, codepoints.Length, BaseSize, OutlinePadding, 0);
        if (outlines.Data == null) { Raylib.UnloadImage(atlas); return null; }
        // Text is drawn from the atlas alone: the glyphs' own images (over half a megabyte) are not needed again.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        if (outlines.Format != atlas.Format) Raylib.ImageFormat(ref outlines, atlas.Format);
        int channels = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        int width = Math.Max(atlas.Width, outlines.Width), height = atlas.Height + outlines.Height;
        var pixels = new byte[width * height * channels];
        Place(new ReadOnlySpan<byte>(outlines.Data, outlines.Width * outlines.Height * channels), outlines.Width, outlines.Height, pixels, width, 0, channels);
        Grow(pixels, width, outlines.Height, channels, OutlineWidth);
        Place(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, pixels, width, outlines.Height, channels);
        for (int i = 0; i < codepoints.Length; i++) recs[i].Y += outlines.Height;
        // The mipmap levels are made here too, off the main thread.
        var levels = MipChain.Build(pixels, width, height, channels, out int count);
        var prepared = new Rasterised
        {
            Glyphs = glyphs, Recs = recs, OutlineRecs = outlineRecs, Count = codepoints.Length, Cjk = cjkGlyphs != null,
            AtlasLevels = levels, AtlasWidth = width, AtlasHeight = height, AtlasMipmaps = count, AtlasFormat = atlas.Format,
        };
        Raylib.UnloadImage(outlines);
        Raylib.UnloadImage(atlas);
        return prepared;
    }

    const int Padding = 4;
    /// <summary>Outline width in atlas pixels (a sixteenth of the size), and the packing room the grown glyphs need.</summary>
    const int OutlineWidth = 6, OutlinePadding = Padding + OutlineWidth;

    static void Place(ReadOnlySpan<byte> source, int width, int height, byte[] into, int intoWidth, int top, int channels)
    {
        for (int y = 0; y < height; y++)
            source.Slice(y * width * channels, width * channels).CopyTo(into.AsSpan(((top + y) * intoWidth) * channels));
    }

    // Grows the coverage of the first rows by a square of the radius (a max filter, rows then columns), white.
    static void Grow(byte[] pixels, int width, int height, int channels, int radius)
    {
        var alpha = new byte[width * height];
        var pass = new byte[width * height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[i * channels + channels - 1];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte m = 0;
                for (int k = Math.Max(0, x - radius), e = Math.Min(width - 1, x + radius); k <= e; k++) m = Math.Max(m, alpha[y * width + k]);
                pass[y * width + x] = m;
            }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte m = 0;
                for (int k = Math.Max(0, y - radius), e = Math.Min(height - 1, y + radius); k <= e; k++) m = Math.Max(m, pass[k * width + x]);
                int at = (y * width + x) * channels;
                for (int c = 0; c < channels - 1; c++) pixels[at + c] = 255;
                pixels[at + channels - 1] = m;
            }
    }

    public unsafe UiFont(App app, Rasterised prepared)
    {
        if (prepared != null)
        {
            var texture = TextureCache.UploadChain(prepared.AtlasLevels, prepared.AtlasWidth, prepared.AtlasHeight, prepared.AtlasMipmaps, prepared.AtlasFormat);
            // The GL keeps its own copy; this one and the rasteriser's work arrays are not needed again (see ReleaseScratch).
            prepared.AtlasLevels = null;
            Font = new Font { BaseSize = BaseSize, GlyphCount = prepared.Count, GlyphPadding = Padding, Texture = texture, Recs = prepared.Recs, Glyphs = prepared.Glyphs };
            outlineRecs = prepared.OutlineRecs;
            HasCjk = prepared.Cjk;
            owned = true;
            return;
        }
        app.Log.Warning($"Font {Path.Combine(app.Folders.ContentDirectory, FontFile)} could not be loaded; texts use raylib's built-in font.");
        Font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Hands back the memory a new font's rasterising used (over 20 MB). The frame loop allocates nothing, so no
    /// collection would ever come for it: one is made, of the kind that returns the freed memory to the system (a
    /// plain one keeps it committed). The C heap's free pages go back too (raylib's atlas images, the GL's shader
    /// compiler). It takes about 10 ms, so it runs after the frame that first shows the font.
    /// </summary>
    public static void ReleaseScratch()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>What the bold font draws: printable ASCII, Latin-1 and the few symbols the screens use, sorted.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x221E });
        list.Sort();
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

    /// <summary>Whether the atlas holds the string tables' Chinese characters.</summary>
    public bool HasCjk { get; }

    /// <summary>Whether the atlas holds pre-grown outlines (<see cref="DrawOutline"/>); the built-in font has none.</summary>
    public unsafe bool HasOutlines => outlineRecs != null;

    /// <summary>Draws one character's outline (the glyph grown by a sixteenth of the size) where <see cref="DrawGlyph"/> draws it.</summary>
    public unsafe void DrawOutline(int codepoint, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        int index = IndexOf(codepoint);
        var glyph = Font.Glyphs[index];
        var rec = outlineRecs[index];
        float scale = size / Font.BaseSize;
        const float pad = OutlinePadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(topLeft.X + (glyph.OffsetX - pad) * scale, topLeft.Y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    public unsafe void Dispose()
    {
        if (!owned) return;
        Raylib.UnloadFont(Font);
        if (outlineRecs != null) Raylib.MemFree(outlineRecs);
    }
}
