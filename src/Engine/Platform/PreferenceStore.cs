using System.Buffers;
using System.Globalization;
using System.Text.Json;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Platform;

/// <summary>
/// The persistent key-value store of integers, floats and texts. Values live in memory and are written
/// (atomically) to one JSON file by <see cref="Save"/>; the app saves on pause, focus loss and quit. A save with
/// nothing changed since the last one writes nothing, so callers may save at every moment of progress; the file is
/// replaced once at the end of the moment (<see cref="SaveCommit"/>). Saving allocates nothing once the keys are known.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    enum Kind { Int, Float, Text }
    readonly record struct Entry(Kind Kind, long Int, double Float, string Text);

    readonly Dictionary<string, Entry> values = new();
    /// <summary>The keys in the file's order, kept as keys come and go, so a save sorts nothing.</summary>
    readonly List<string> sortedKeys = new();
    readonly string path, folder;
    readonly SaveCommit saves;
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    readonly Utf8JsonWriter writer;
    readonly DebugLog log;
    readonly AppClock clock;
    /// <summary>Set when a damaged file could not be moved aside: it is then never written over.</summary>
    bool keepDamagedFile;
    bool writeFailureLogged;
    bool changed;

    /// <param name="path">The store's file.</param>
    /// <param name="log">Where damage and write failures are reported.</param>
    /// <param name="clock">Names the copy of a damaged file; without one the file's own time is used.</param>
    /// <param name="saves">The app's commit of saved files; without one each save is replaced at once.</param>
    public PreferenceStore(string path, DebugLog log, AppClock clock = null, SaveCommit saves = null)
    {
        this.path = path;
        folder = Path.GetDirectoryName(Path.GetFullPath(path));
        this.log = log;
        this.clock = clock;
        this.saves = saves ?? new SaveCommit(log);
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
    }

    public string FilePath => path;
    /// <summary>Why the last <see cref="Save"/> could not write the file (null after one that did).</summary>
    public string WriteError { get; private set; }
    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        sortedKeys.RemoveAt(sortedKeys.BinarySearch(key, StringComparer.Ordinal));
        changed = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? string.Empty));

    void Set(string key, Entry entry)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old == entry) return;
        }
        else AddKey(key);
        values[key] = entry;
        changed = true;
    }

    void AddKey(string key)
    {
        int at = sortedKeys.BinarySearch(key, StringComparer.Ordinal);
        if (at < 0) sortedKeys.Insert(~at, key);
    }

    /// <summary>The stored value as an object (int, float or string), for diagnostics and state dumps.</summary>
    public object GetValue(string key) => values.TryGetValue(key, out var e)
        ? e.Kind switch { Kind.Int => (object)(int)e.Int, Kind.Float => (float)e.Float, _ => e.Text }
        : null;

    /// <summary>
    /// Writes every value to the store's file, replacing it atomically, when any has changed since the last write (or
    /// the file has gone). <paramref name="kind"/> says whether the change is progress (replaced at the end of this
    /// moment) or only counters that may wait for the next progress (see <see cref="SaveCommit"/>).
    /// </summary>
    public void Save(SaveKind kind = SaveKind.Progress)
    {
        // A version still waiting for its commit is the file's: it is written again only to be kept as progress.
        bool pending = saves.IsPending(path);
        if (!changed && (pending ? kind == SaveKind.Stats : File.Exists(path))) return;
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (string key in sortedKeys)
        {
            var e = values[key];
            writer.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int: writer.WriteNumber("int", e.Int); break;
                case Kind.Float: writer.WriteNumber("float", e.Float); break;
                default: writer.WriteString("text", e.Text); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
        if (keepDamagedFile)
        {
            log.Error($"Preferences are not written: the damaged {path} could not be moved aside and is kept as it is.");
            return;
        }
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            saves.Write(path, buffer.WrittenSpan, kind);
            WriteError = null;
            changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saves come at every pause and focus change: one line a run says it.
            if (!writeFailureLogged) log.Error($"Preferences could not be written to {path}: {e.Message}");
            writeFailureLogged = true;
            WriteError = WriteFailure.Reason(e);
        }
    }

    /// <summary>
    /// Reads the store's file. A file that cannot be read is moved aside (so the next save cannot replace it),
    /// reported in one line that says where it went, and the store starts empty. Integers beyond 32 bits are clamped.
    /// </summary>
    public void Load()
    {
        values.Clear();
        sortedKeys.Clear();
        keepDamagedFile = false;
        changed = false;
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        int clamped = 0;
        try
        {
            var bytes = LimitedFile.ReadAllBytes(path, LimitedFile.RecordLimit);
            // A byte-order mark, as an editor may leave, is no damage.
            int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                if (p.Value.TryGetProperty("int", out var i) && i.TryGetInt64(out var iv))
                {
                    if (iv is < int.MinValue or > int.MaxValue) clamped++;
                    values[p.Name] = new Entry(Kind.Int, Math.Clamp(iv, int.MinValue, int.MaxValue), 0, null);
                }
                // Only what a float holds: 1e400 would come back as an infinity that no save can write.
                else if (p.Value.TryGetProperty("float", out var f) && f.TryGetDouble(out var fv) && float.IsFinite((float)fv)) values[p.Name] = new Entry(Kind.Float, 0, fv, null);
                else if (p.Value.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) values[p.Name] = new Entry(Kind.Text, 0, 0, t.GetString());
                else log.Warning($"Preference '{p.Name}' in {path} has no readable value; ignored.");
            }
            sortedKeys.AddRange(values.Keys);
            sortedKeys.Sort(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            values.Clear();
            sortedKeys.Clear();
            string aside = AtomicFile.MoveAside(path, clock?.Now ?? File.GetLastWriteTime(path));
            keepDamagedFile = aside == null;
            changed = true; // the defaults replace the file that went aside at the next save
            log.Error($"Preferences file {path} could not be read ({e.Message}); {AtomicFile.MovedAsideText(path, aside)}; starting with default preferences.");
            return;
        }
        if (clamped > 0) log.Warning($"{clamped} preference value(s) in {path} were beyond the 32-bit range and were clamped.");
    }

    public override string ToString() => string.Join(", ", values.Keys.Select(k => $"{k}={Convert.ToString(GetValue(k), CultureInfo.InvariantCulture)}"));
}
