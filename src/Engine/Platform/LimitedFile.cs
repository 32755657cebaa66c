using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TowerRun.Engine.Platform;

/// <summary>A file refused before its content was used: not a regular file, or larger than its kind may be.</summary>
public sealed class FileRejectedException(string message) : IOException(message);

/// <summary>
/// Reads of files that come from outside the program (saves, preferences, settings, levels): regular files only,
/// never more than a stated number of bytes, and never a wait on a pipe or device that has no end.
/// </summary>
public static class LimitedFile
{
    /// <summary>Saves, preferences and local storage: a real one is a few kilobytes.</summary>
    public const int RecordLimit = 1 << 20;
    /// <summary>Settings of an install.</summary>
    public const int SettingsLimit = 64 << 10;
    /// <summary>A packaged asset (font, picture, sound, level): the largest shipped is well under a megabyte.</summary>
    public const int AssetLimit = 32 << 20;

    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> when it is missing and
    /// <see cref="FileRejectedException"/> when it is no regular file or holds more than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes) => Read(path, maxBytes, cut: false);

    /// <summary>At most the first <paramref name="maxBytes"/> bytes of a regular file (a log that may have grown long).</summary>
    public static byte[] ReadHead(string path, int maxBytes) => Read(path, maxBytes, cut: true);

    static byte[] Read(string path, int maxBytes, bool cut)
    {
        using var handle = OpenRegular(path);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        // Sized to the file, so a read makes one array; a file that grew since its length was asked is read on.
        var buffer = new byte[Math.Min(maxBytes + 1L, RandomAccess.GetLength(handle))];
        Span<byte> probe = stackalloc byte[1];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    if (!cut) throw TooLarge(path, maxBytes);
                    filled = maxBytes;
                    break;
                }
                if (stream.Read(probe) == 0) break;
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, Math.Max(buffer.Length * 2L, 4096)));
                buffer[filled++] = probe[0];
                continue;
            }
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw TooLarge(path, maxBytes);
        if (filled < buffer.Length) Array.Resize(ref buffer, filled);
        return buffer;
    }

    /// <summary>Whether a regular file (or a link to one) is at the path; false for folders, pipes, devices and nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            using var handle = OpenRegular(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static FileRejectedException TooLarge(string path, int maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes");

    static FileRejectedException NotRegular(string path) => new($"{path} is not a regular file");

    // On Linux the file is opened without blocking (a pipe with no writer would wait for ever) and its type is
    // asked of the open handle, so nothing can swap the file between the check and the read.
    static SafeFileHandle OpenRegular(string path)
    {
        if (!Posix.IsLinux) return OpenChecked(path);
        int fd = Posix.open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A link that leads nowhere is something at the name that cannot be read, not a missing file.
            if (errno == Posix.ENOENT && new FileInfo(path).LinkTarget is { } target) throw new FileRejectedException($"{path} is a link to '{target}', which does not exist");
            if (errno is Posix.ENOENT or Posix.ENOTDIR) throw new FileNotFoundException($"{path} does not exist", path);
            if (errno == 13) throw new UnauthorizedAccessException($"{path} cannot be opened: permission denied");
            throw new IOException($"{path} cannot be opened (error {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stat = new byte[Posix.StatxSize];
        if (!Posix.TryStatx(fd, stat))
        {
            handle.Dispose();
            return OpenChecked(path);
        }
        int mode = BitConverter.ToUInt16(stat, Posix.StatxModeOffset);
        if ((mode & Posix.S_IFMT) != Posix.S_IFREG)
        {
            handle.Dispose();
            throw NotRegular(path);
        }
        return handle;
    }

    static SafeFileHandle OpenChecked(string path)
    {
        if (Directory.Exists(path)) throw NotRegular(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        if ((File.GetAttributes(path) & FileAttributes.Device) != 0) throw NotRegular(path);
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }
}

/// <summary>
/// A read-only view of a stream that refuses to give more than a stated number of bytes: what unpacks a
/// compressed file stops at the limit instead of filling the memory.
/// </summary>
public sealed class LimitedStream(Stream inner, long maxBytes) : Stream
{
    long read;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = inner.Read(buffer.Length > maxBytes - read + 1 ? buffer[..(int)(maxBytes - read + 1)] : buffer);
        read += n;
        if (read > maxBytes) throw new InvalidDataException($"it unpacks to more than {maxBytes} bytes");
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => read; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
