using System.Collections.Concurrent;
using StbImageWriteSharp;

namespace TowerRun.Tools.PromoServer;

/// <summary>Generated JPEG pictures: one per app and screen shape, made once and kept.</summary>
public static class PromoPictures
{
    /// <summary>Picture sizes by name: 3:4 tablets, 9:16 phones, 9:19.5 tall phones (at a size quick to make and load).</summary>
    public static (int Width, int Height) SizeOf(string background) => background switch
    {
        "IPad.jpg" => (768, 1024),
        "IPhoneX.jpg" => (473, 1024),
        _ => (576, 1024),
    };

    static readonly ConcurrentDictionary<(string, string), byte[]> made = new();

    public static byte[] Get(PromoApp app, string background) =>
        made.GetOrAdd((app.Id, background), _ => Make(app, SizeOf(background)));

    /// <summary>A vertical gradient of the app's colour with a light disc and three bars: plain, but each app looks its own.</summary>
    static byte[] Make(PromoApp app, (int Width, int Height) size)
    {
        var (w, h) = size;
        var rgb = new byte[w * h * 3];
        float cx = w * 0.5f, cy = h * 0.38f, radius = w * 0.3f;
        for (int y = 0; y < h; y++)
        {
            float shade = 1.1f - 0.5f * y / h;
            for (int x = 0; x < w; x++)
            {
                float r = app.R * shade, g = app.G * shade, b = app.B * shade;
                float dx = x - cx, dy = y - cy;
                bool disc = dx * dx + dy * dy < radius * radius;
                bool bar = y > h * 0.66f && y < h * 0.86f && ((y - (int)(h * 0.66f)) / (h / 20)) % 2 == 0 && x > w * 0.15f && x < w * 0.85f;
                if (disc || bar) { r = 250; g = 250; b = 245; }
                int i = (y * w + x) * 3;
                rgb[i] = (byte)Math.Clamp(r, 0, 255);
                rgb[i + 1] = (byte)Math.Clamp(g, 0, 255);
                rgb[i + 2] = (byte)Math.Clamp(b, 0, 255);
            }
        }
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, w, h, ColorComponents.RedGreenBlue, output, 85);
        return output.ToArray();
    }
}
