using System.Buffers;
using System.Text.Json;
using TowerRun.Engine.Platform;

namespace TowerRun.Game.Clients;

/// <summary>
/// A file of one JSON object a line, only ever appended to. Each record goes out in one write ending in a line
/// break, straight to the system (a killed program loses none); it is not forced to the disk, which would stall the
/// frame for an event log. A line cut short by a power cut has no line break, so the reader skips it, and the next
/// append starts on a fresh line instead of gluing onto it.
/// </summary>
public sealed class JsonLinesFile
{
    /// <summary>The reader's limit: a file larger than this is read up to it.</summary>
    public const int MaxReadBytes = 16 * 1024 * 1024;

    readonly string path;
    readonly DebugLog log;
    // One record's bytes, reused: an event costs no buffers of its own.
    readonly ArrayBufferWriter<byte> buffer = new(256);
    readonly Utf8JsonWriter writer;
    readonly byte[] lastByte = new byte[1];
    bool failureLogged;

    public JsonLinesFile(string path, DebugLog log)
    {
        this.path = path;
        this.log = log;
        writer = new Utf8JsonWriter(buffer);
    }

    public string Path => path;

    /// <summary>Appends one record; a file-system failure is logged once and the record is dropped.</summary>
    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        lock (buffer)
        {
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            writer.WriteStartObject();
            writeObject(writer);
            writer.WriteEndObject();
            writer.Flush();
            buffer.Write("\n"u8);
            try
            {
                // Never through a link, a pipe or a device: only a regular file of its own is appended to.
                using var file = OutputGuard.OpenOwnFile(path, append: false);
                long length = RandomAccess.GetLength(file);
                if (length > 0 && (RandomAccess.Read(file, lastByte, length - 1) != 1 || lastByte[0] != (byte)'\n'))
                {
                    lastByte[0] = (byte)'\n';
                    RandomAccess.Write(file, lastByte, length++);
                }
                RandomAccess.Write(file, buffer.WrittenSpan, length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (failureLogged) return;
                failureLogged = true;
                log.Warning($"{System.IO.Path.GetFileName(path)} cannot be written ({e.Message}); events are not recorded.");
            }
        }
    }

    /// <summary>
    /// Every complete record of a file, oldest first. A last line without its line break (cut by a crash) and lines
    /// that are not JSON objects are skipped; the file is left as it is.
    /// </summary>
    public static List<JsonElement> Read(string path)
    {
        var records = new List<JsonElement>();
        if (!File.Exists(path)) return records;
        byte[] bytes = LimitedFile.ReadHead(path, MaxReadBytes);
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != '\n') continue;
            var line = new ReadOnlySpan<byte>(bytes, start, i - start);
            start = i + 1;
            if (line.IsEmpty) continue;
            try
            {
                using var doc = JsonDocument.Parse(line.ToArray());
                if (doc.RootElement.ValueKind == JsonValueKind.Object) records.Add(doc.RootElement.Clone());
            }
            catch (JsonException)
            {
                // A damaged line costs only itself.
            }
        }
        return records;
    }

}
