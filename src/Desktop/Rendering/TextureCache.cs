using Raylib_cs;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// GPU textures by name, uploaded on first use: procedural ones from <see cref="App.Textures"/> or the resources,
/// else image files under the content folder. A name that cannot be loaded is logged once and drawn plain white.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D> byName = new(StringComparer.Ordinal);
    readonly List<Texture2D> owned = new();
    public Texture2D White { get; }

    public TextureCache()
    {
        White = DefaultTexture();
    }

    static Texture2D DefaultTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(App app, string name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        name = app.Textures.Resolve(name);
        if (byName.TryGetValue(name, out var t)) return t;
        t = Load(app, name);
        byName[name] = t;
        return t;
    }

    Texture2D Load(App app, string name)
    {
        if (name.StartsWith(ContentTextures.TextPrefix, StringComparison.Ordinal))
        {
            var text = TextLabel(app, name.Substring(ContentTextures.TextPrefix.Length));
            if (text.HasValue) return text.Value;
        }
        var data = app.Textures.Get(name) ?? app.Resources.Load<TextureData>(name);
        if (data != null) return Upload(data);
        string path = FindFile(app.Folders.ContentDirectory, name);
        if (path == null)
        {
            app.Log.Warning($"Texture '{name}' was not found; drawing it white.");
            return White;
        }
        byte[] bytes;
        try
        {
            bytes = LimitedFile.ReadAllBytes(path, LimitedFile.AssetLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Warning($"Texture '{name}' ({path}) cannot be read ({e.Message}); drawing it white.");
            return White;
        }
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes);
        if (image.Data == null)
        {
            app.Log.Warning($"Texture '{name}' ({path}) could not be decoded; drawing it white.");
            return White;
        }
        // One pixel layout for every file, so the mipmap levels can be made here.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texture = Upload(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        Raylib.UnloadImage(image);
        return texture;
    }

    static string FindFile(string contentDirectory, string name)
    {
        // Names are relative to the content folder; anything that climbs out of it is refused.
        string root = Path.GetFullPath(contentDirectory) + Path.DirectorySeparatorChar;
        foreach (var candidate in new[] { name, name + ".png", name + ".jpg" })
        {
            string full = Path.GetFullPath(Path.Combine(root, candidate));
            if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        return null;
    }

    public Texture2D Upload(TextureData data) => Upload(data.Pixels, data.Width, data.Height);

    Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var texture = UploadWithMipmaps(rgba, width, height, 4, PixelFormat.UncompressedR8G8B8A8);
        owned.Add(texture);
        return texture;
    }

    /// <summary>A filtered texture with its mipmap levels made on the CPU (see <see cref="MipChain"/>).</summary>
    public static Texture2D UploadWithMipmaps(ReadOnlySpan<byte> pixels, int width, int height, int channels, PixelFormat format) =>
        UploadChain(MipChain.Build(pixels, width, height, channels, out int levels), width, height, levels, format);

    /// <summary>A filtered texture from a mipmap chain already made.</summary>
    public static Texture2D UploadChain(byte[] chain, int width, int height, int levels, PixelFormat format)
    {
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = format };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    // Label textures are wide enough for "x20" at a size that stays sharp on a step seen from the run camera.
    const int LabelWidth = 256, LabelHeight = 128, Outline = 7;
    public const int LabelFontSize = 112;
    static readonly Raylib_cs.Color LabelInk = new(255, 255, 255, 255), LabelOutline = new(0x2B, 0x2D, 0x42, 255);
    Font? labelFont;
    bool labelFontTried;

    // White text with a dark outline in the shipped TTF, centred on a clear texture; null when the font cannot be read.
    Texture2D? TextLabel(App app, string text)
    {
        if (!labelFontTried)
        {
            labelFontTried = true;
            string path = Path.Combine(app.Folders.ContentDirectory, UiFont.FontFile);
            labelFont = LoadLabelFont(path);
            if (labelFont == null) app.Log.Warning($"The label font {path} could not be loaded; step labels use the pixel font.");
        }
        if (labelFont is not Font f) return null;
        float size = LabelFontSize;
        var extent = Raylib.MeasureTextEx(f, text, size, 0f);
        // Long texts shrink to fit inside the outline.
        float room = LabelWidth - 2f * Outline - 4f;
        if (extent.X > room)
        {
            size *= room / extent.X;
            extent = Raylib.MeasureTextEx(f, text, size, 0f);
        }
        var at = new System.Numerics.Vector2((LabelWidth - extent.X) / 2f, (LabelHeight - extent.Y) / 2f);
        // Laid out once (each layout reads the font's texture back from the GL, and the home screen's first frame
        // makes all the finish's labels), then stamped tinted here: sixteen times round for the outline, then once on
        // top (raylib's own image drawing takes several milliseconds a label under software GL).
        var ink = Raylib.ImageTextEx(f, text, size, 0f, LabelInk);
        Raylib.ImageFormat(ref ink, PixelFormat.UncompressedR8G8B8A8);
        var inkPixels = new ReadOnlySpan<byte>(ink.Data, ink.Width * ink.Height * 4);
        var label = new byte[LabelWidth * LabelHeight * 4];
        for (int a = 0; a < 16; a++)
        {
            float angle = a * MathF.PI / 8f;
            var to = at + new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Outline;
            StampOver(label, LabelWidth, LabelHeight, inkPixels, ink.Width, ink.Height, (int)to.X, (int)to.Y, LabelOutline);
        }
        StampOver(label, LabelWidth, LabelHeight, inkPixels, ink.Width, ink.Height, (int)at.X, (int)at.Y, LabelInk);
        Raylib.UnloadImage(ink);
        return Upload(label, LabelWidth, LabelHeight);
    }

    // What raylib's LoadFontEx makes (the default characters, each glyph's image cut from the packed atlas so that
    // ImageTextEx draws it with its coverage as alpha) but without uploading the atlas: labels are laid out and drawn
    // on the CPU from the glyph images, and the texture (2 MB in the GL) would never be sampled. raylib measures no
    // text of a font without a texture, so the font names the GL's default one, which it does not own.
    public static Font? LoadLabelFont(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = LimitedFile.ReadAllBytes(path, LimitedFile.AssetLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        const int count = 95, padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes) glyphs = Raylib.LoadFontData(data, bytes.Length, LabelFontSize, null, count, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, LabelFontSize, padding, 0);
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = LabelFontSize, GlyphCount = count, GlyphPadding = padding, Glyphs = glyphs, Recs = recs, Texture = DefaultTexture() };
    }

    /// <summary>Draws an RGBA image, tinted, over an RGBA picture at (x, y) with straight-alpha blending; what falls outside is cut.</summary>
    public static void StampOver(byte[] into, int width, int height, ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, int x, int y, Raylib_cs.Color tint)
    {
        for (int sy = Math.Max(0, -y), ey = Math.Min(sourceHeight, height - y); sy < ey; sy++)
            for (int sx = Math.Max(0, -x), ex = Math.Min(sourceWidth, width - x); sx < ex; sx++)
            {
                int s = (sy * sourceWidth + sx) * 4;
                int sa = source[s + 3] * tint.A / 255;
                if (sa == 0) continue;
                int d = ((y + sy) * width + x + sx) * 4;
                int da = into[d + 3] * (255 - sa) / 255, outA = sa + da;
                for (int c = 0; c < 3; c++)
                {
                    int sc = source[s + c] * (c == 0 ? tint.R : c == 1 ? tint.G : tint.B) / 255;
                    into[d + c] = (byte)((sc * sa + into[d + c] * da) / outA);
                }
                into[d + 3] = (byte)outA;
            }
    }

    public void Dispose()
    {
        // Not UnloadFont: the texture it names is the GL's default one.
        if (labelFont is Font lf)
        {
            Raylib.UnloadFontData(lf.Glyphs, lf.GlyphCount);
            Raylib.MemFree(lf.Recs);
        }
        labelFont = null;
        foreach (var t in owned) Raylib.UnloadTexture(t);
        owned.Clear();
        byName.Clear();
    }
}
