namespace TowerRun.Engine.Platform;

/// <summary>
/// The app's folders: its own data folder (preferences and anything kept beside the persistent folder), the
/// persistent data folder inside it, and the read-only packaged content with its streaming assets.
/// </summary>
public sealed class Folders
{
    /// <summary>The persistent folder's name inside the data folder.</summary>
    public const string PersistentFolder = "persistent";

    public string DataDirectory { get; }
    public string PersistentDataPath { get; }
    public string ContentDirectory { get; }
    public string StreamingAssetsPath { get; }
    /// <summary>Where the program itself lives (reported for diagnostics).</summary>
    public string InstallPath { get; } = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    public Folders(string dataDirectory, string contentDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory).TrimEnd(Path.DirectorySeparatorChar);
        PersistentDataPath = Path.Combine(DataDirectory, PersistentFolder);
        ContentDirectory = Path.GetFullPath(contentDirectory).TrimEnd(Path.DirectorySeparatorChar);
        StreamingAssetsPath = Path.Combine(ContentDirectory, "StreamingAssets");
        Directory.CreateDirectory(PersistentDataPath);
        // One program per data folder: whatever temporary file is here now was left by a run that died mid-write,
        // here or in a folder of its own one level down (scores, picture cache, screenshots). Links are not followed.
        foreach (var folder in new[] { DataDirectory, PersistentDataPath })
        {
            StaleTemporaryFilesRemoved += AtomicFile.RemoveStaleTemporaryFiles(folder);
            foreach (var sub in new DirectoryInfo(folder).EnumerateDirectories())
                if (sub.LinkTarget == null) StaleTemporaryFilesRemoved += AtomicFile.RemoveStaleTemporaryFiles(sub.FullName);
        }
    }

    /// <summary>Unfinished temporary files of an earlier run that were removed when the folders were set up.</summary>
    public int StaleTemporaryFilesRemoved { get; private set; }

    /// <summary>The default app folder: the user's local application data folder + "TowerRun".</summary>
    public static string DefaultDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "TowerRun");
    }
}
