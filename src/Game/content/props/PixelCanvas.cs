/*
 * Paints into a byte array of four bytes per pixel that the constructor allocates and fills. The
 * shape and text methods work out which pixels they cover and hand each to Set, which clips and
 * blends it, so later calls paint over earlier ones. ToTexture then takes a snapshot of the
 * result.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Props;

/// <summary>RGBA pixels to paint procedural textures into (row 0 at the top, as <see cref="TextureData"/> holds them).</summary>
public sealed class PixelCanvas
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] px;

    public PixelCanvas(int width, int height, Color fill)
    {
        Width = width; Height = height;
        px = new byte[width * height * 4];
        Rect(0, 0, width, height, fill);
    }

    public void Set(int x, int y, Color c)
    {
        // A negative coordinate cast to uint becomes huge (-1 gives 4294967295), so one comparison
        // per axis rejects both sides and shapes may overhang the canvas.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        // Blend over what is there, so translucent paint works.
        float a = c.A, keep = 1f - a;
        px[i] = (byte)(c.R * 255f * a + px[i] * keep + 0.5f);
        px[i + 1] = (byte)(c.G * 255f * a + px[i + 1] * keep + 0.5f);
        px[i + 2] = (byte)(c.B * 255f * a + px[i + 2] * keep + 0.5f);
        px[i + 3] = (byte)Math.Min(255f, a * 255f + px[i + 3] * keep + 0.5f);
    }

    public void Rect(int x, int y, int w, int h, Color c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++) Set(i, j, c);
    }

    /// <summary>A filled rectangle with rounded corners of radius r.</summary>
    public void RoundedRect(int x, int y, int w, int h, int r, Color c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                // Distance is measured to the nearest point of the rectangle inset by r, so only
                // corners get cut: with x = y = 0, w = h = 10, r = 3, pixel (0, 0) clamps to (3,
                // 3) and 18 > 9 skips it. Clamp throws if w or h is positive but below 2r + 1.
                int cx = Math.Clamp(i, x + r, x + w - 1 - r), cy = Math.Clamp(j, y + r, y + h - 1 - r);
                int dx = i - cx, dy = j - cy;
                if (dx * dx + dy * dy <= r * r) Set(i, j, c);
            }
    }

    public void Circle(float cx, float cy, float r, Color c)
    {
        for (int j = (int)(cy - r); j <= (int)(cy + r); j++)
            for (int i = (int)(cx - r); i <= (int)(cx + r); i++)
            {
                // Tests the pixel's centre, hence the half.
                float dx = i + 0.5f - cx, dy = j + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) Set(i, j, c);
            }
    }

    /// <summary>Text in the pixel font, centred on (cx, cy), each font pixel <paramref name="scale"/> wide, with a dark outline.</summary>
    public void Text(string text, int cx, int cy, int scale, Color c, Color outline, int outlineWidth = 1)
    {
        int w = PixelFont.Measure(text) * scale, h = PixelFont.Height * scale;
        int x0 = cx - w / 2, y0 = cy - h / 2;
        // The whole outline goes down first, otherwise a neighbouring font pixel's outline would
        // cover fill already painted.
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < text.Length; k++)
                for (int row = 0; row < PixelFont.Height; row++)
                    for (int col = 0; col < PixelFont.Width; col++)
                    {
                        if (!PixelFont.Pixel(text[k], col, row)) continue;
                        int x = x0 + (k * (PixelFont.Width + 1) + col) * scale, y = y0 + row * scale;
                        if (pass == 0) Rect(x - outlineWidth, y - outlineWidth, scale + 2 * outlineWidth, scale + 2 * outlineWidth, outline);
                        else Rect(x, y, scale, scale, c);
                    }
    }

    /// <summary>
    /// The copy keeps later painting out of the texture.
    /// </summary>
    public TextureData ToTexture(string name) => new(name, Width, Height, (byte[])px.Clone());
}
