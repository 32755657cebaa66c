using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace tavik;

/// <summary>
/// The JSON form of plain records: an object of the record's public instance fields in declaration order,
/// compact; reading matches members by name, members the text lacks keep the constructor's values,
/// unknown members are ignored, and empty text is no record.
/// </summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Records hold player-facing text (often Chinese); keep it readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record in the text; null for empty text. Text that is not JSON for T throws <see cref="JsonException"/>.</summary>
    public static T FromJson<T>(string json) => string.IsNullOrEmpty(json) ? default : JsonSerializer.Deserialize<T>(json, Options);

    static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var members = new List<JsonPropertyInfo>(info.Properties.Count);
        foreach (var p in info.Properties)
            if (p.AttributeProvider is FieldInfo) members.Add(p);
        members.Sort(static (a, b) => DeclarationKey((FieldInfo)a.AttributeProvider).CompareTo(DeclarationKey((FieldInfo)b.AttributeProvider)));
        info.Properties.Clear();
        foreach (var p in members) info.Properties.Add(p);

        // A record may keep its defaults in a private parameterless constructor (the public ones take values).
        if (info.CreateObject == null && !info.Type.IsValueType && !info.Type.IsAbstract
            && info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
            && !HasSinglePublicConstructorWithArguments(info.Type))
            info.CreateObject = () => ctor.Invoke(null);
    }

    // Base-class fields first, then each class's fields as declared.
    static (int Depth, int Token) DeclarationKey(FieldInfo f)
    {
        int depth = 0;
        for (var t = f.DeclaringType!.BaseType; t != null; t = t.BaseType) depth++;
        return (depth, f.MetadataToken);
    }

    // The serialiser itself builds such records through that constructor, matching its arguments to members.
    static bool HasSinglePublicConstructorWithArguments(Type type)
    {
        var ctors = type.GetConstructors();
        return ctors.Length == 1 && ctors[0].GetParameters().Length > 0;
    }
}
