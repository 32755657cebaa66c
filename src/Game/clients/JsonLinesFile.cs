using System.Text.Json;
using TowerRun.Engine.Platform;

namespace TowerRun.Game.Clients;

/// <summary>
/// A file of one JSON object a line, only ever appended to. Each record goes out in one write ending in a line
/// break and is flushed; a line cut short by a crash has no line break, so the reader skips it, and the next
/// append starts on a fresh line instead of gluing onto it.
/// </summary>
public sealed class JsonLinesFile
{
    /// <summary>The reader's limit: a file larger than this is read up to it.</summary>
    public const int MaxReadBytes = 16 * 1024 * 1024;

    readonly string path;
    readonly DebugLog log;
    bool failureLogged;

    public JsonLinesFile(string path, DebugLog log)
    {
        this.path = path;
        this.log = log;
    }

    public string Path => path;

    /// <summary>Appends one record; a file-system failure is logged once and the record is dropped.</summary>
    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writeObject(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            // Never through a link, a pipe or a device: only a regular file of its own is appended to.
            using var fs = OutputGuard.OpenAppend(path);
            if (fs.Length > 0)
            {
                fs.Seek(-1, SeekOrigin.End);
                bool endsLine = fs.ReadByte() == '\n';
                if (!endsLine) fs.WriteByte((byte)'\n');
            }
            fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failureLogged) return;
            failureLogged = true;
            log.Warning($"{System.IO.Path.GetFileName(path)} cannot be written ({e.Message}); events are not recorded.");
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
