using System.Numerics;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The game area inside the window: the largest 9:16 rectangle, centred, with bars beside or above it.
/// Window pixels have their origin at the top left; game pixels (the pointer, the cameras) at the bottom left.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        int w = windowWidth, h = (int)((long)windowWidth * AspectHeight / AspectWidth);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)((long)windowHeight * AspectWidth / AspectHeight);
        }
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin) to game pixels (bottom-left origin); points on the bars clamp to the edge.</summary>
    public Vector2 WindowToGame(Vector2 window)
    {
        float x = Math.Clamp(window.X - X, 0f, Width);
        float y = Math.Clamp(window.Y - Y, 0f, Height);
        return new Vector2(x, Height - y);
    }

    /// <summary>Game pixels (bottom-left origin) to window pixels (top-left origin).</summary>
    public Vector2 GameToWindow(Vector2 game) => new(X + game.X, Y + Height - game.Y);
}
