using TowerRun.Engine.Platform;
using TowerRun.Game;

namespace TowerRun.Desktop;

/// <summary>
/// The paths the command line asks the program to write (state dump, replay, screenshot, store pictures), checked
/// before anything is played: none may lead, through any link, onto a data folder's own files.
/// </summary>
public static class OutputFlags
{
    /// <summary>The refusal line of the first flag whose path cannot be written, or null when all can.</summary>
    public static string Refusal(CommandLine cl, IEnumerable<string> dataDirectories)
    {
        var files = new List<string>();
        var folders = new List<string>();
        foreach (var data in dataDirectories)
        {
            files.Add(Path.Combine(data, PreferenceStore.FileName));
            files.Add(Path.Combine(data, GameSettings.FileName));
            files.Add(Path.Combine(data, DataFolderLock.FileName));
            folders.Add(Path.Combine(data, Folders.PersistentFolder));
        }
        if (cl.SettingsFile != null) files.Add(cl.SettingsFile);
        foreach (var (flag, path, isFolder) in new[]
        {
            ("--dump-state", cl.DumpState, false), ("--record", cl.Record, false),
            ("--screenshot", cl.Screenshot, false), ("--store-pictures", cl.StorePictures, true),
        })
        {
            if (path != null && OutputGuard.Refusal(path, files, folders, isFolder) is { } why) return $"{flag} {why}";
        }
        return null;
    }
}
