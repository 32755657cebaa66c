using System.Diagnostics;
using System.Globalization;

namespace TowerRun.Desktop;

/// <summary>
/// The program's own folders in the system's temporary folder (a replay's or the store pictures' data folder):
/// "towerrun-KIND-PID-ID". A run removes its own at the end, however it ends short of being killed; the next run
/// removes those whose program is gone.
/// </summary>
public static class TemporaryFolders
{
    const string Prefix = "towerrun-";

    /// <summary>A fresh, empty folder of this process (after clearing away what killed runs left).</summary>
    public static string Create(string kind)
    {
        RemoveLeftOvers();
        string dir = Path.Combine(Path.GetTempPath(), $"{Prefix}{kind}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes the folders of programs that no longer run; returns how many went.</summary>
    public static int RemoveLeftOvers()
    {
        int removed = 0;
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            if (OwnerPid(Path.GetFileName(dir)) is not int pid || IsRunning(pid)) continue;
            Delete(dir);
            removed++;
        }
        return removed;
    }

    // "towerrun-replay-1234-<32 hex>": the process id, or null for a name of another pattern.
    static int? OwnerPid(string name)
    {
        var parts = name.Split('-');
        return parts.Length == 4 && parts[3].Length == 32 && Guid.TryParseExact(parts[3], "N", out _)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
