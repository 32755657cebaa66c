namespace TowerRun.Engine.Platform;

/// <summary>What a saved file carries, which decides when its new version must reach the disk.</summary>
public enum SaveKind
{
    /// <summary>What the player has earned or chosen (the save, the preferences, the switches): kept at the end of its moment.</summary>
    Progress,
    /// <summary>Counts and records (play time, boards, the install identifier): kept with the next progress, pause or quit.</summary>
    Stats,
}

/// <summary>
/// The app's saved files, replaced together once per moment: a frame, a pause, a focus change or the quit is one
/// moment, and the files it wrote are replaced once at its end, with one flush to the disk for all of them. In the
/// bot's 30 levels that is one flush a level (the "next" press that pays and advances), one a prize, and the start
/// and the quit: about 55, where a flush of each file and its folder at every write made 358.
/// <para>
/// Why this is enough. Each new version goes to a temporary file beside its target, which is renamed over the
/// target only once complete. A killed process therefore leaves every file in its old or its new version: the
/// kernel keeps what was written, and a rename is all or nothing. A power cut may lose what the kernel had not yet
/// written, so no rename may reach the disk before the data it points to: the commit flushes all the temporary
/// files first (on Linux one <c>syncfs</c> of the data's file system, elsewhere each file as it is written) and
/// renames after that. The renames themselves reach the disk with the next commit's flush, or with the extra
/// flush that ends a pause or the quit; a power cut can thus take back the last moment before it, and never leave
/// a torn or empty file in place of a good one.
/// </para>
/// <para>
/// Inside a frame, stats files are written at once but renamed with the next progress commit (in a level: the
/// "next" press) or the next pause, focus loss or quit: a kill or a power cut may find them one moment behind,
/// never torn. A file written twice before its commit is replaced once, with its last version. A write outside
/// any moment (a test, a tool) is replaced at once.
/// </para>
/// </summary>
public sealed class SaveCommit(DebugLog log)
{
    sealed class Target(string path)
    {
        public readonly NativePath Path = new(path);
        public readonly NativePath Temp = new(AtomicFile.TempNameFor(path));
        public readonly NativePath Folder = new(System.IO.Path.GetDirectoryName(path));
        public bool Staged;
    }

    readonly Dictionary<string, Target> targets = new(StringComparer.Ordinal);
    readonly List<Target> known = new(), staged = new();
    readonly List<long> flushedDevices = new();
    readonly byte[] statx = new byte[Posix.StatxSize];
    int depth;
    bool progressStaged, renamedSinceFlush, replaceFailureLogged;

    /// <summary>Flushes to the disk the commits have asked for so far (the benchmark and the tests count them).</summary>
    public int Flushes { get; private set; }

    /// <summary>Opens a moment; moments nest, and the outermost one's end commits.</summary>
    public void Begin() => depth++;

    /// <summary>
    /// Ends a moment: the outermost end replaces the files written in it when any of them is progress.
    /// A <paramref name="final"/> end (a pause, the quit) also replaces stats and flushes the renames to the disk.
    /// </summary>
    public void End(bool final = false)
    {
        if (--depth > 0) return;
        depth = 0;
        if (progressStaged || final) Commit(final);
    }

    /// <summary>Whether a new version of the file is written but not yet in place (reading the file gives the old one).</summary>
    public bool IsPending(string path) => targets.TryGetValue(path, out var t) && t.Staged;

    /// <summary>Where the newest version of a file is to be read: its new version while that waits, else the file.</summary>
    public string NewestVersion(string path) => targets.TryGetValue(path, out var t) && t.Staged ? t.Temp.Text : path;

    /// <summary>
    /// Writes the new version of a file to its temporary file now (a failure to write throws here, to the caller)
    /// and replaces the file at the end of the moment (stats: at the next commit), or at once outside a moment.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> bytes, SaveKind kind)
    {
        if (!targets.TryGetValue(path, out var target))
        {
            targets[path] = target = new Target(Path.GetFullPath(path));
            known.Add(target);
        }
        if (target.Staged)
        {
            // A newer version in the same moment: the older one is never renamed.
            AtomicFile.TryDelete(target.Temp);
            target.Staged = false;
            staged.Remove(target);
        }
        AtomicFile.WriteTemporary(target.Path, target.Temp, bytes, flushToDisk: !Posix.IsLinux);
        target.Staged = true;
        staged.Add(target);
        if (kind == SaveKind.Progress) progressStaged = true;
        if (depth == 0) Commit(final: false);
    }

    void Commit(bool final)
    {
        if (staged.Count > 0)
        {
            if (Posix.IsLinux) FlushFileSystems(staged);
            for (int i = 0; i < staged.Count; i++)
            {
                var t = staged[i];
                t.Staged = false;
                try
                {
                    AtomicFile.Replace(t.Temp, t.Path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (!replaceFailureLogged) log.Error($"{t.Path.Text} could not be replaced by its new version ({e.Message}); the old version is kept.");
                    replaceFailureLogged = true;
                }
            }
            if (!Posix.IsLinux)
                for (int i = 0; i < staged.Count; i++) AtomicFile.FlushFolder(staged[i].Folder.Text);
            renamedSinceFlush = Posix.IsLinux;
            staged.Clear();
            progressStaged = false;
        }
        if (final && renamedSinceFlush)
        {
            FlushFileSystems(known);
            renamedSinceFlush = false;
        }
    }

    // One syncfs per file system the files' folders are on (nearly always one).
    void FlushFileSystems(List<Target> files)
    {
        flushedDevices.Clear();
        for (int i = 0; i < files.Count; i++)
        {
            int fd = Posix.open(files[i].Folder.Bytes, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC, 0);
            if (fd < 0) continue;
            long device = Posix.TryStatx(fd, statx) ? BitConverter.ToInt64(statx, Posix.StatxDeviceOffset) : -1;
            if (device == -1 || !flushedDevices.Contains(device))
            {
                flushedDevices.Add(device);
                Posix.syncfs(fd);
                Flushes++;
            }
            Posix.close(fd);
        }
    }
}
