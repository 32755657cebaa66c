using TowerRun.Engine.Platform;

namespace TowerRun.Desktop.Hosting;

/// <summary>
/// Where the window was left: its size, position and full-screen state, kept in the preference store at quit and
/// brought back at the next start, fitted onto the monitors that exist then (a monitor unplugged since must not
/// leave the window out of sight).
/// </summary>
public static class WindowMemory
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y",
        FullScreenKey = "window.fullscreen";
    /// <summary>The keys all start so: they belong to the window, not to the game's state.</summary>
    public const string KeyPrefix = "window.";

    /// <summary>A window's placement: the windowed position and size (kept while full screen too) and whether it is full screen.</summary>
    public readonly record struct Placement(int X, int Y, int Width, int Height, bool FullScreen);

    public readonly record struct Monitor(int X, int Y, int Width, int Height);

    /// <summary>The placement kept at the last quit, or null when there is none (or it is unusable).</summary>
    public static Placement? Load(PreferenceStore prefs)
    {
        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        if (w <= 0 || h <= 0) return null;
        return new Placement(prefs.GetInt(XKey, 0), prefs.GetInt(YKey, 0), w, h, prefs.GetInt(FullScreenKey, 0) != 0);
    }

    public static void Save(PreferenceStore prefs, Placement p)
    {
        prefs.SetInt(WidthKey, p.Width);
        prefs.SetInt(HeightKey, p.Height);
        prefs.SetInt(XKey, p.X);
        prefs.SetInt(YKey, p.Y);
        prefs.SetInt(FullScreenKey, p.FullScreen ? 1 : 0);
    }

    /// <summary>
    /// Fits a placement onto the monitor it overlaps most (the middle of the first monitor when it overlaps none): no larger than
    /// the monitor, no smaller than the minimum, and wholly on it.
    /// </summary>
    public static Placement Fit(Placement p, IReadOnlyList<Monitor> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return p with { Width = Math.Max(p.Width, minWidth), Height = Math.Max(p.Height, minHeight) };
        var m = monitors[0];
        long best = -1;
        foreach (var candidate in monitors)
        {
            long overlap = Overlap(p.X, p.Width, candidate.X, candidate.Width) * Overlap(p.Y, p.Height, candidate.Y, candidate.Height);
            if (overlap > best) { best = overlap; m = candidate; }
        }
        int w = Math.Clamp(p.Width, Math.Min(minWidth, m.Width), m.Width);
        int h = Math.Clamp(p.Height, Math.Min(minHeight, m.Height), m.Height);
        // Its monitor is gone: the middle of the first one.
        if (best <= 0)
        {
            m = monitors[0];
            w = Math.Clamp(p.Width, Math.Min(minWidth, m.Width), m.Width);
            h = Math.Clamp(p.Height, Math.Min(minHeight, m.Height), m.Height);
            return new Placement(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h, p.FullScreen);
        }
        int x = Math.Clamp(p.X, m.X, m.X + m.Width - w);
        int y = Math.Clamp(p.Y, m.Y, m.Y + m.Height - h);
        return new Placement(x, y, w, h, p.FullScreen);
    }

    static long Overlap(int a, int aLength, int b, int bLength) =>
        Math.Max(0L, Math.Min((long)a + aLength, (long)b + bLength) - Math.Max(a, b));

    /// <summary>"WxH" as the flag --window takes it, or null when it is not two whole numbers within reason.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h))
            return null;
        return w is >= 90 and <= 16384 && h is >= 160 and <= 16384 ? (w, h) : null;
    }
}
