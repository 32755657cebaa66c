namespace TowerRun.Engine.Platform;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>What the platform says about the device: model, identifier, screen, network, URL opening.</summary>
public sealed class DeviceInfo
{
    public string Model { get; set; } = "Desktop";
    /// <summary>
    /// The identifier servers see: the game sets the random per-install one; never the computer's name, which is
    /// neither unique nor anonymous. Null until set.
    /// </summary>
    public string UniqueIdentifier { get; set; }
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    public ScreenOrientation Orientation => ScreenWidth > ScreenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    /// <summary>Raised after the screen size changed (window resized), so the UI can relayout.</summary>
    public event Action ScreenChanged;
    /// <summary>Whether the internet can be reached; the desktop asks its network interfaces, a flag can force it off.</summary>
    public Func<bool> InternetReachable { get; set; } = () => true;
    /// <summary>Opens a URL in the user's browser; the desktop program sets it; in tests it does nothing.</summary>
    public Action<string> OpenUrl { get; set; } = _ => { };

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight)) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenChanged?.Invoke();
    }
}
