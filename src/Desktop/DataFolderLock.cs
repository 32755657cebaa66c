using TowerRun.Engine.Platform;

namespace TowerRun.Desktop;

/// <summary>
/// One program per data folder: an exclusive lock on "towerrun.lock" in it, held for the life of the program and
/// released by the operating system when the process ends, however it ends. The file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "towerrun.lock";
    // What the exclusive open reports when another process holds the file: a sharing violation on Windows,
    // EWOULDBLOCK from flock on Linux (11) and macOS (35).
    static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) == 32
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>The locked file: a handle locked with flock on Linux, else a stream opened unshared.</summary>
    readonly IDisposable file;

    DataFolderLock(IDisposable file) => this.file = file;

    /// <summary>
    /// Takes the lock; null with <paramref name="heldByOther"/> true when another program holds it. Other failures
    /// (a folder that cannot be made or written) throw.
    /// </summary>
    public static DataFolderLock TryTake(string dataDirectory, out bool heldByOther)
    {
        heldByOther = false;
        Directory.CreateDirectory(dataDirectory);
        string path = Path.Combine(dataDirectory, FileName);
        if (OperatingSystem.IsLinux())
        {
            // Opened without following a link at the name (a dangling one would create its target), then locked.
            // A link there is moved aside, as any file the program cannot use, and a lock file of its own made.
            Microsoft.Win32.SafeHandles.SafeFileHandle handle;
            try
            {
                handle = OutputGuard.OpenOwnFile(path, append: false);
            }
            catch (FileRejectedException) when (new FileInfo(path).LinkTarget != null && AtomicFile.MoveAside(path, DateTime.Now) != null)
            {
                handle = OutputGuard.OpenOwnFile(path, append: false);
            }
            if (flock(handle.DangerousGetHandle().ToInt32(), LockExclusive | LockNoWait) == 0) return new DataFolderLock(handle);
            int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (errno != WouldBlock) throw new IOException($"{path} cannot be locked (error {errno})");
            heldByOther = true;
            return null;
        }
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix (flock) and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            heldByOther = true;
            return null;
        }
    }

    const int LockExclusive = 2, LockNoWait = 4, Unlock = 8, WouldBlock = 11;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int flock(int fd, int operation);

    public static string AlreadyRunningMessage(string dataDirectory) =>
        $"TowerRun is already running with the data folder {Path.GetFullPath(dataDirectory)}";

    public void Dispose()
    {
        // Unlocked before the close: a child another thread is just starting holds a copy of the descriptor until
        // its exec closes it, and a close alone would leave the folder locked for that long.
        if (file is Microsoft.Win32.SafeHandles.SafeFileHandle { IsClosed: false } locked) flock(locked.DangerousGetHandle().ToInt32(), Unlock);
        file.Dispose();
    }
}
