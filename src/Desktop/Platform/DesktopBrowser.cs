using System.ComponentModel;
using System.Diagnostics;
using TowerRun.Engine.Platform;

namespace TowerRun.Desktop.Platform;

/// <summary>Opens web addresses in the user's browser. Only http and https addresses are opened: the text may come from a server.</summary>
public static class DesktopBrowser
{
    /// <summary>Hands the address to the desktop's opener as one argument (never through a shell); failures are returned as text.</summary>
    public static string Open(string url) => WebAddress.IsHttp(url) ? Start(url) : $"not an http(s) address: '{url}'";

    /// <summary>Opens an existing folder of this machine in the file manager, the same way.</summary>
    public static string OpenFolder(string path) =>
        Directory.Exists(path) ? Start(Path.GetFullPath(path)) : $"no folder at '{path}'";

    static string Start(string target)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(target);
            using var process = Process.Start(start);
            return null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return $"{opener} could not be started: {e.Message}";
        }
    }
}
