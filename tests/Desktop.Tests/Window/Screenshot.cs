using Raylib_cs;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using Image = Raylib_cs.Image;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>A PNG written by `--screenshot`, read back with raylib's decoder (no window needed).</summary>
sealed unsafe class Screenshot : IDisposable
{
    Image image;

    public int Width => image.Width;
    public int Height => image.Height;
    /// <summary>The file as written.</summary>
    public byte[] Png { get; }

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}");
        Png = File.ReadAllBytes(path);
        image = Raylib.LoadImageFromMemory(".png", Png);
        Assert.True(image.Data != null, $"{path} is not a PNG raylib can read");
    }

    /// <summary>Mean colour (0-255) of a small square around a pixel (top-left origin).</summary>
    public (float R, float G, float B) At(int x, int y, int radius = 1)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                var c = Raylib.GetImageColor(image, Math.Clamp(x + dx, 0, Width - 1), Math.Clamp(y + dy, 0, Height - 1));
                r += c.R; g += c.G; b += c.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    public void Dispose() => Raylib.UnloadImage(image);
}

/// <summary>Where the bench scene's objects land on a 540 × 960 window, by the engine's own camera and layout maths.</summary>
sealed class BenchLayout : IDisposable
{
    public const int Width = 540, Height = 960;
    readonly TestApp t;

    public BenchLayout(string scene = BenchScene.Name)
    {
        t = TestApp.Start();
        t.App.Device.SetScreenSize(Width, Height);
        t.App.Scenes.Register(BenchScene.Name, BenchScene.Build);
        LookScenes.Register(t.App);
        t.App.Scenes.OpenNow(scene);
    }

    /// <summary>The way the scene's camera looks.</summary>
    public System.Numerics.Vector3 CameraForward => Camera.Main(t.App).Transform.Forward;

    /// <summary>A world point to screenshot pixels (top-left origin).</summary>
    public (int X, int Y) Project(System.Numerics.Vector3 world)
    {
        var p = Camera.Main(t.App).WorldToScreenPoint(world);
        Assert.True(p.Z > 0 && p.X >= 0 && p.X < Width && p.Y >= 0 && p.Y < Height, $"{world} is off screen at {p}");
        return ((int)p.X, Height - 1 - (int)p.Y);
    }

    /// <summary>A point of a named UI element (fractions of its screen rectangle from its bottom left) in screenshot pixels.</summary>
    public (int X, int Y) Ui(string name, float fx = 0.5f, float fy = 0.5f)
    {
        var r = ((RectTransform)t.App.Scenes.FindObject(name).Transform).ScreenRect;
        return ((int)(r.X + r.Width * fx), Height - 1 - (int)(r.Y + r.Height * fy));
    }

    public void Dispose() => t.Dispose();
}
