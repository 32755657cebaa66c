using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TowerRun.Engine.Platform;

/// <summary>
/// The one check in front of every file the program writes. A path is judged by where it really leads (every
/// symbolic link of every folder followed), so a link cannot turn an output onto a save; what is there must be a
/// regular file or nothing; and an append never follows a link at the file itself.
/// </summary>
public static class OutputGuard
{
    const int MaxLinks = 40;

    /// <summary>The absolute path with every symbolic link resolved, of the folders and of the file itself. Missing parts stay as named.</summary>
    public static string RealPath(string path) => Resolve(Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path), 0);

    static string Resolve(string path, int depth)
    {
        if (depth > MaxLinks) throw new IOException($"{path} goes through too many symbolic links");
        string root = Path.GetPathRoot(path)!;
        string current = root;
        foreach (var part in path[root.Length..].Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            // `current` never holds a link, so ".." is its real parent.
            if (part == "..") { current = Path.GetDirectoryName(current) ?? root; continue; }
            string next = Path.Combine(current, part);
            string link = new FileInfo(next).LinkTarget;
            current = link == null ? next : Resolve(Path.IsPathRooted(link) ? link : Path.Combine(current, link), depth + 1);
        }
        return current;
    }

    /// <summary>
    /// Why a path named from outside (a command-line flag) cannot be written, or null when it can: it lies inside a
    /// file, is a folder, device or pipe, or leads onto one of <paramref name="ownFiles"/> or into one of
    /// <paramref name="ownFolders"/> (the data folder's own files, which only their own writers write).
    /// With <paramref name="isFolder"/> the path is a folder that outputs go into.
    /// </summary>
    public static string Refusal(string path, IEnumerable<string> ownFiles, IEnumerable<string> ownFolders, bool isFolder = false)
    {
        string real;
        try
        {
            real = RealPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"'{path}' cannot be resolved ({e.Message})";
        }
        for (string up = Path.GetDirectoryName(real); up != null; up = Path.GetDirectoryName(up))
        {
            var kind = KindOf(new NativePath(up));
            if (kind == Kind.Folder) break;
            if (kind != Kind.Absent) return $"'{path}' lies inside '{up}', which is not a folder";
        }
        switch (KindOf(new NativePath(real)))
        {
            case Kind.Folder when !isFolder: return $"'{path}' is a folder";
            case Kind.Regular when isFolder: return $"'{path}' is a file, not a folder";
            case Kind.Other: return $"'{path}' is not a regular file";
        }
        if (AtomicFile.IsTemporaryName(real)) return $"'{path}' is one of the data folder's own files";
        foreach (var own in ownFiles)
            if (Same(RealPathOrSelf(own), real)) return $"'{path}' is one of the data folder's own files";
        foreach (var own in ownFolders)
        {
            string folder = RealPathOrSelf(own);
            if (Same(folder, real) || real.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, Comparison))
                return $"'{path}' is inside the data folder's own folder '{own}'";
        }
        return null;
    }

    /// <summary>Whether a path, its links resolved, lies inside a folder (its links resolved too).</summary>
    public static bool IsInside(string path, string folder)
    {
        string real = RealPathOrSelf(path), root = RealPathOrSelf(folder).TrimEnd(Path.DirectorySeparatorChar);
        return real.StartsWith(root + Path.DirectorySeparatorChar, Comparison);
    }

    /// <summary>
    /// For a file's own writer, before it replaces the file: throws <see cref="FileRejectedException"/> when a folder,
    /// device, pipe or socket is at the path. A link there is fine: the rename replaces the link, never its target.
    /// </summary>
    public static void CheckReplaceable(string path) => CheckReplaceable(new NativePath(path));

    internal static void CheckReplaceable(NativePath native)
    {
        string path = native.Text;
        var kind = KindOf(native);
        if (kind == Kind.Folder) throw new FileRejectedException($"{path} is a folder");
        if (kind == Kind.Other) throw new FileRejectedException($"{path} is not a regular file");
    }

    /// <summary>
    /// Opens a file for appending (created when missing). A symbolic link at the name, a pipe or a device is
    /// refused with <see cref="FileRejectedException"/>: nothing waits and nothing is written through a link.
    /// </summary>
    public static FileStream OpenAppend(string path) => new(OpenOwnFile(path, append: true), FileAccess.ReadWrite, 1);

    /// <summary>A regular file opened for reading and writing without following a link at its name (created when missing): the data folder's lock.</summary>
    public static SafeFileHandle OpenOwnFile(string path, bool append)
    {
        if (!Posix.IsLinux)
        {
            if (new FileInfo(path).LinkTarget != null) throw new FileRejectedException($"{path} is a symbolic link");
            CheckReplaceable(path);
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        }
        int flags = Posix.O_RDWR | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC | (append ? Posix.O_APPEND : 0);
        int fd = Posix.open(path, flags, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Posix.ELOOP) throw new FileRejectedException($"{path} is a symbolic link");
            if (errno == Posix.EISDIR) throw new FileRejectedException($"{path} is a folder");
            if (errno is Posix.ENXIO or Posix.ENODEV) throw new FileRejectedException($"{path} is not a regular file");
            if (errno == 13) throw new UnauthorizedAccessException($"{path} cannot be opened: permission denied");
            if (errno == Posix.ENOSPC) throw new IOException($"{path} cannot be created: the disk is full");
            throw new IOException($"{path} cannot be opened (error {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Appends come at every analytics event: one buffer a thread for the file's type.
        var stat = statBuffer ??= new byte[Posix.StatxSize];
        if (Posix.TryStatx(fd, stat) && (BitConverter.ToUInt16(stat, Posix.StatxModeOffset) & Posix.S_IFMT) != Posix.S_IFREG)
        {
            handle.Dispose();
            throw new FileRejectedException($"{path} is not a regular file");
        }
        return handle;
    }

    [ThreadStatic] static byte[] statBuffer;

    enum Kind { Absent, Regular, Folder, Other }

    // What is at the path itself (a link is judged by what it leads to; a dangling one counts as nothing there).
    static Kind KindOf(NativePath native)
    {
        string path = native.Text;
        // One statx where it answers (saves ask at every write); the file APIs elsewhere.
        if (Posix.IsLinux)
        {
            int type = Posix.TypeAt(native.Bytes, statBuffer ??= new byte[Posix.StatxSize]);
            if (type >= 0)
                return type switch { 0 => Kind.Absent, Posix.S_IFDIR => Kind.Folder, Posix.S_IFREG => Kind.Regular, _ => Kind.Other };
        }
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Absent;
        return LimitedFile.IsRegularFile(path) ? Kind.Regular : Kind.Other;
    }

    static string RealPathOrSelf(string path)
    {
        try
        {
            return RealPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Path.GetFullPath(path);
        }
    }

    static readonly StringComparison Comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    static bool Same(string a, string b) => string.Equals(a.TrimEnd(Path.DirectorySeparatorChar), b.TrimEnd(Path.DirectorySeparatorChar), Comparison);
}
