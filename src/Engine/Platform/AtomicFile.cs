using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace TowerRun.Engine.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a fresh temporary file beside the
/// target (a unique name, created exclusively, so neither a symbolic link nor any other file at that name is
/// written through), are flushed to disk, the temporary file is renamed over the target and the folder is flushed
/// so the rename itself survives a power cut. A failed write removes its temporary file.
/// </summary>
public static partial class AtomicFile
{
    const string TempSuffix = ".tmp";

    /// <summary>
    /// Called between the flushed temporary file and the rename, with the target path. The program sets it from
    /// an environment variable so the crash tests can stop a process exactly there; null otherwise.
    /// </summary>
    public static Action<string> BeforeRename { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = new NativePath(Path.GetFullPath(path));
        var tmp = new NativePath(TempNameFor(full.Text));
        WriteTemporary(full, tmp, bytes, flushToDisk: true);
        Replace(tmp, full);
        FlushFolder(Path.GetDirectoryName(full.Text));
    }

    /// <summary>
    /// Writes the bytes meant for <paramref name="full"/> to the fresh temporary file <paramref name="tmp"/> beside it,
    /// flushed to the disk when asked. A failure removes what it made and throws.
    /// </summary>
    internal static void WriteTemporary(NativePath full, NativePath tmp, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        OutputGuard.CheckReplaceable(full);
        // O_CREAT|O_EXCL (CreateNew): it fails on any existing name, a symbolic link included.
        if (Posix.IsLinux)
        {
            Posix.WriteNewFile(tmp, bytes, flushToDisk);
            return;
        }
        bool created = false;
        try
        {
            using var handle = File.OpenHandle(tmp.Text, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            created = true;
            RandomAccess.Write(handle, bytes, 0);
            if (flushToDisk) RandomAccess.FlushToDisk(handle);
        }
        catch
        {
            // Only a file this write made is removed, never one that was already at that name.
            if (created) TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Renames a complete temporary file over its target; a failure removes the temporary file and throws.</summary>
    internal static void Replace(NativePath tmp, NativePath full)
    {
        try
        {
            BeforeRename?.Invoke(full.Text);
            if (!Posix.IsLinux) File.Move(tmp.Text, full.Text, overwrite: true);
            else if (Posix.rename(tmp.Bytes, full.Bytes) != 0) throw Posix.Failure(full.Text, "replaced");
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>"name.3f9c0d1e7a2b4c5d.tmp" beside the target: random, so two writers never share one.</summary>
    internal static string TempNameFor(string full) => full + "." + RandomNumberGenerator.GetHexString(16, lowercase: true) + TempSuffix;

    [GeneratedRegex(@"\.[0-9a-f]{16}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TempNamePattern();

    /// <summary>Whether a file name is one of this class's temporary files.</summary>
    public static bool IsTemporaryName(string fileName) => TempNamePattern().IsMatch(fileName);

    /// <summary>
    /// Removes the temporary files that a run which died mid-write left in a folder (only names of this class's
    /// own pattern; nothing else is touched). Returns how many went. Call it only while no other writer uses the folder.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            if (IsTemporaryName(Path.GetFileName(file)) && TryDelete(file)) removed++;
        return removed;
    }

    /// <summary>
    /// Moves a file that could not be read out of the way, to "name.damaged-yyyyMMdd-HHmmss" beside it (with "-2",
    /// "-3"... when that name is taken). Returns the new path, or null when it could not be moved.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stamp = path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            string aside = n == 1 ? stamp : stamp + "-" + n;
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>The end of the log line for a file <see cref="MoveAside"/> was asked to move: where it went and how to put it back.</summary>
    public static string MovedAsideText(string path, string aside) => aside == null
        ? $"it could not be moved aside, so it is not written over in this run"
        : $"it was kept as {Path.GetFileName(aside)} (to put it back, quit TowerRun and rename that file to {Path.GetFileName(path)})";

    internal static bool TryDelete(NativePath file)
    {
        if (!Posix.IsLinux) return TryDelete(file.Text);
        return Posix.unlink(file.Bytes) == 0 || Marshal.GetLastPInvokeError() == Posix.ENOENT;
    }

    static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Makes a rename in the folder durable (POSIX needs an fsync of the folder itself; elsewhere a no-op).</summary>
    internal static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(folder)) return;
        int fd = Posix.open(folder, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC);
        if (fd < 0) return;
        Posix.fsync(fd);
        Posix.close(fd);
    }
}

/// <summary>The few C library calls .NET does not offer: flushing a folder and asking what kind of file a handle is.</summary>
static class Posix
{
    public static readonly bool IsLinux = OperatingSystem.IsLinux();
    public static int O_RDONLY => 0;
    public static int O_NONBLOCK => IsLinux ? 0x800 : 0x4;
    public static int O_DIRECTORY => IsLinux ? 0x10000 : 0x100000;
    public static int O_CLOEXEC => IsLinux ? 0x80000 : 0x1000000;
    public static int O_RDWR => 2;
    public static int O_CREAT => IsLinux ? 0x40 : 0x200;
    public static int O_APPEND => IsLinux ? 0x400 : 0x8;
    public static int O_NOFOLLOW => IsLinux ? 0x20000 : 0x100;
    public static int ELOOP => IsLinux ? 40 : 62;
    public const int ENXIO = 6, ENODEV = 19, EISDIR = 21, ENOSPC = 28;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    public static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    public static extern int open(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);

    /// <summary>Flushes every file system buffer of the file system that holds the open file (Linux).</summary>
    [DllImport("libc", SetLastError = true)]
    public static extern int syncfs(int fd);

    public const int AT_EMPTY_PATH = 0x1000;
    public const uint STATX_TYPE = 0x1;
    /// <summary>struct statx has the same layout on every Linux architecture: the mode is the 16 bits at byte 28.</summary>
    public const int StatxModeOffset = 28, StatxSize = 256;
    /// <summary>The device holding the file: major and minor number, the two 32-bit values at byte 136.</summary>
    public const int StatxDeviceOffset = 136;
    public const int S_IFMT = 0xF000, S_IFREG = 0x8000;
    public const int ENOENT = 2, ENOTDIR = 20;

    /// <summary>statx of an open handle; false where the C library or the kernel lacks it.</summary>
    public static bool TryStatx(int fd, byte[] buffer)
    {
        try
        {
            return statx(fd, string.Empty, AT_EMPTY_PATH, STATX_TYPE, buffer) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    const int AT_FDCWD = -100;

    /// <summary>
    /// The type bits of the file at a path (links followed), 0 when nothing is there, -1 when it cannot be told
    /// (no statx, no permission): the caller then asks the slower way.
    /// </summary>
    public static int TypeAt(byte[] path, byte[] buffer)
    {
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) == 0) return BitConverter.ToUInt16(buffer, StatxModeOffset) & S_IFMT;
            return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? 0 : -1;
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public const int S_IFDIR = 0x4000;
    public const int O_WRONLY = 1, EINTR = 4, EACCES = 13;
    public static int O_EXCL => IsLinux ? 0x80 : 0x800;

    [DllImport("libc", SetLastError = true)]
    static extern nint write(int fd, ref byte buffer, nint count);

    // The save paths' calls take their paths as NativePath bytes: a string longer than a few dozen characters
    // would be converted on the managed heap at every call.
    [DllImport("libc", SetLastError = true)]
    public static extern int unlink(byte[] path);

    [DllImport("libc", SetLastError = true)]
    public static extern int rename(byte[] from, byte[] to);

    [DllImport("libc", SetLastError = true)]
    public static extern int open(byte[] path, int flags, int mode);

    /// <summary>
    /// Writes all the bytes to a fresh file (created exclusively), flushed when asked; throws as the file APIs do,
    /// having removed the file it made (never one that was already at the name).
    /// </summary>
    public static void WriteNewFile(NativePath path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        int fd = open(path.Bytes, O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC, 0b110_100_100);
        if (fd < 0) throw Failure(path.Text, "created");
        bool written = false;
        try
        {
            for (int done = 0; done < bytes.Length;)
            {
                nint n = write(fd, ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
                if (n >= 0) done += (int)n;
                else if (Marshal.GetLastPInvokeError() != EINTR) throw Failure(path.Text, "written");
            }
            if (flushToDisk && fsync(fd) != 0) throw Failure(path.Text, "flushed");
            written = true;
        }
        finally
        {
            close(fd);
            if (!written) AtomicFile.TryDelete(path);
        }
    }

    // The error number goes into the exception's HResult, as the file APIs have it (see WriteFailure).
    public static Exception Failure(string path, string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{path} cannot be {what}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno == EACCES ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    static extern int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, byte[] path, int flags, uint mask, [Out] byte[] buffer);
}

/// <summary>A path with its C form (UTF-8, ending in a zero byte), made once for a file written at every save.</summary>
sealed class NativePath(string text)
{
    public readonly string Text = text;
    public readonly byte[] Bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
}
