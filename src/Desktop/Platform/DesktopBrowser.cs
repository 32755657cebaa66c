using System.ComponentModel;
using System.Diagnostics;
using TowerRun.Engine.Platform;

namespace TowerRun.Desktop.Platform;

/// <summary>Opens web addresses in the user's browser. Only http and https addresses are opened: the text may come from a server.</summary>
public static class DesktopBrowser
{
    /// <summary>Hands the address to the desktop's opener as one argument (never through a shell); failures are returned as text.</summary>
    public static string Open(string url)
    {
        if (!WebAddress.IsHttp(url)) return $"not an http(s) address: '{url}'";
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return $"{opener} could not be started: {e.Message}";
        }
    }
}
