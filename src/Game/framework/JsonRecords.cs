using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TowerRun.Game;

namespace tavik;

/// <summary>
/// The JSON form of plain records: an object of the record's public instance fields in declaration order (base
/// class first), compact; reading matches members by name, members the text lacks keep the constructor's values,
/// unknown members are ignored, and empty text is no record. The game's records are compiled in
/// (<see cref="RecordsJsonContext"/>), so the native build reads and writes them without reflection.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Records hold player-facing text (often Chinese); keep it readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = Resolver().WithAddedModifier(FieldsInDeclarationOrder),
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, TypeInfo<T>());

    /// <summary>The record in the text; null for empty text. Text that is not JSON for T throws <see cref="JsonException"/>.</summary>
    public static T FromJson<T>(string json) => string.IsNullOrEmpty(json) ? default : JsonSerializer.Deserialize(json, TypeInfo<T>());

    /// <summary>A type that is neither compiled in nor (in a JIT build) reachable by reflection throws <see cref="NotSupportedException"/>.</summary>
    static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    // Records outside the game (a test's own) are read by reflection where the build allows it; the native build
    // turns that switch off, and the trimmer drops the branch with it.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only reached while reflection-based serialisation is enabled, which the trimmed build turns off.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only reached while reflection-based serialisation is enabled, which the native build turns off.")]
    static IJsonTypeInfoResolver Resolver() => JsonSerializer.IsReflectionEnabledByDefault
        ? JsonTypeInfoResolver.Combine(RecordsJsonContext.Default, new DefaultJsonTypeInfoResolver())
        : RecordsJsonContext.Default;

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

/// <summary>Every record the game keeps in JSON form through <see cref="JsonRecords"/>.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameDataJson))]
[JsonSerializable(typeof(IDConfig))]
[JsonSerializable(typeof(LocalStorageTypeData<bool>))]
[JsonSerializable(typeof(LocalStorageTypeData<int>))]
[JsonSerializable(typeof(LocalStorageTypeData<double>))]
[JsonSerializable(typeof(LocalStorageTypeData<string>))]
[JsonSerializable(typeof(tavik.test.FrameworkScenes.TestRecord))]
public sealed partial class RecordsJsonContext : JsonSerializerContext { }
