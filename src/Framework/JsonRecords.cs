using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using tavik.Configuration;
using tavik.Storage;

namespace tavik;

/// <summary>
/// The JSON form of plain records: an object of the record's public instance fields in declaration order (base
/// class first), compact; reading matches members by name, members the text lacks keep the constructor's values,
/// unknown members are ignored, and empty text is no record. Records are compiled in, so the native build reads
/// and writes them without reflection: the framework's own (<see cref="FrameworkRecordsJsonContext"/>) and those of
/// each assembly that adds its JSON context with <see cref="AddRecords"/> (the game does, when it is loaded).
/// </summary>
public static class JsonRecords
{
    static readonly object gate = new();
    static readonly List<IJsonTypeInfoResolver> records = [FrameworkRecordsJsonContext.Default];
    static JsonSerializerOptions options;

    /// <summary>Adds compiled-in records: a JSON context made with <c>IncludeFields = true</c>.</summary>
    public static void AddRecords(JsonSerializerContext context)
    {
        lock (gate)
        {
            if (records.Contains(context)) return;
            records.Add(context);
            options = null;
        }
    }

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, TypeInfo<T>());

    /// <summary>How a writer must be set up for <see cref="Write{T}"/> to give the text <see cref="ToJson{T}"/> gives.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The record's JSON, as <see cref="ToJson{T}"/> has it, into a writer made with <see cref="WriterOptions"/>. A
    /// compiled-in record goes through its context's own writer, which allocates nothing (the saves' path).
    /// </summary>
    public static void Write<T>(Utf8JsonWriter writer, T record) => JsonSerializer.Serialize(writer, record, Compiled<T>.Info ?? TypeInfo<T>());

    // The contract of a context's own options: its generated writer puts the fields in declaration order, as the
    // shared options do, and needs no state of its own.
    static class Compiled<T>
    {
        public static readonly JsonTypeInfo<T> Info = Find();

        static JsonTypeInfo<T> Find()
        {
            lock (gate)
                foreach (var context in records)
                    if (context is JsonSerializerContext c && c.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> info) return info;
            return null;
        }
    }

    /// <summary>The record in the text; null for empty text. Text that is not JSON for T throws <see cref="JsonException"/>.</summary>
    public static T FromJson<T>(string json) => string.IsNullOrEmpty(json) ? default : JsonSerializer.Deserialize(json, TypeInfo<T>());

    /// <summary>A type that is neither compiled in nor (in a JIT build) reachable by reflection throws <see cref="NotSupportedException"/>.</summary>
    static JsonTypeInfo<T> TypeInfo<T>()
    {
        JsonSerializerOptions o;
        lock (gate) o = options ??= NewOptions();
        return (JsonTypeInfo<T>)o.GetTypeInfo(typeof(T));
    }

    static JsonSerializerOptions NewOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Records hold player-facing text (often Chinese); keep it readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = Resolver().WithAddedModifier(FieldsInDeclarationOrder),
    };

    // Records compiled in nowhere (a test's own) are read by reflection where the build allows it; the native build
    // turns that switch off, and the trimmer drops the branch with it.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only reached while reflection-based serialisation is enabled, which the trimmed build turns off.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only reached while reflection-based serialisation is enabled, which the native build turns off.")]
    static IJsonTypeInfoResolver Resolver() => JsonSerializer.IsReflectionEnabledByDefault
        ? JsonTypeInfoResolver.Combine([.. records, new DefaultJsonTypeInfoResolver()])
        : JsonTypeInfoResolver.Combine([.. records]);

    static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Each class's members come as declared; base-class fields go first (a stable sort by depth).
        var members = new List<(int Depth, int Index, JsonPropertyInfo Member)>(info.Properties.Count);
        foreach (var p in info.Properties)
            if (p.AttributeProvider is FieldInfo f) members.Add((Depth(f.DeclaringType), members.Count, p));
        members.Sort(static (a, b) => (a.Depth, a.Index).CompareTo((b.Depth, b.Index)));
        info.Properties.Clear();
        foreach (var m in members) info.Properties.Add(m.Member);
    }

    static int Depth(Type type)
    {
        int depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}

/// <summary>The framework's records kept through <see cref="JsonRecords"/>: the packaged configuration and local storage's single values.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(IDConfig))]
[JsonSerializable(typeof(LocalStorageTypeData<bool>))]
[JsonSerializable(typeof(LocalStorageTypeData<int>))]
[JsonSerializable(typeof(LocalStorageTypeData<double>))]
[JsonSerializable(typeof(LocalStorageTypeData<string>))]
internal sealed partial class FrameworkRecordsJsonContext : JsonSerializerContext { }
