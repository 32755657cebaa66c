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

    public UiFont(App app)
    {
        string path = Path.Combine(app.Folders.ContentDirectory, FontFile);
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            owned = Font.Texture.Id != 0 && Font.GlyphCount > 0;
        }
        if (!owned)
        {
            app.Log.Warning($"Font {path} could not be loaded; texts use raylib's built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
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

    /// <summary>Horizontal advance of one character at a font size.</summary>
    public unsafe float Advance(int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
        return advance * size / Font.BaseSize;
    }

    public void DrawGlyph(int codepoint, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextCodepoint(Font, codepoint, topLeft, size, color);

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
