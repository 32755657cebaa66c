using System.Text;
using System.Text.Json;
using TowerRun.Game;
using tavik.sdk;

namespace TowerRun.Desktop.Replay;

/// <summary>
/// What of an install's settings a replay may carry: replays are handed around, so the mail account and the file
/// key never go in. The key is replaced by a marker saying whether it was the default; saved files written under a
/// custom key go in re-encrypted with the default one, so the replay reads them as the recording did.
/// </summary>
public static class ReplaySettings
{
    public const string DefaultKeyMarker = "(removed from the replay: the default key)";
    public const string CustomKeyMarker = "(removed from the replay: a custom key; the saved files were re-encrypted with the default key)";

    /// <summary>
    /// The settings file without its secrets, and the custom key it named (null for the default key). Null bytes
    /// for a file that is not a readable JSON object: the replay then starts, as the recording did, on defaults.
    /// </summary>
    public static (byte[] Bytes, string CustomKey) WithoutSecrets(byte[] settings)
    {
        try
        {
            int start = settings.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(settings.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, null);
            string customKey = null;
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.NameEquals(MailSettings.Key)) continue;
                    if (p.NameEquals("cipherKey"))
                    {
                        string key = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        bool custom = GameSettings.IsValidCipherKey(key) && key != GameSettings.DefaultCipherKey;
                        if (custom) customKey = key;
                        w.WriteString("cipherKey", custom ? CustomKeyMarker : DefaultKeyMarker);
                        continue;
                    }
                    p.WriteTo(w);
                }
                w.WriteEndObject();
            }
            return (ms.ToArray(), customKey);
        }
        // InvalidOperationException: a name or string with a lone surrogate escape.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return (null, null);
        }
    }

    /// <summary>The settings a replay's folder starts with: the marker taken out again, so the default key is used.</summary>
    public static byte[] ForReplay(byte[] stored)
    {
        using var doc = JsonDocument.Parse(stored);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var p in doc.RootElement.EnumerateObject())
                if (!p.NameEquals("cipherKey")) p.WriteTo(w);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>A saved file as the default key would have written it; the bytes as they are when they are no cipher text of that key.</summary>
    public static byte[] Rekeyed(byte[] file, string customKey)
    {
        if (customKey == null) return file;
        try
        {
            int start = file.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            string text = tavik.TavikUtil.Crypto.Rekey(Encoding.ASCII.GetString(file, start, file.Length - start), customKey, GameSettings.DefaultCipherKey);
            return [.. file.AsSpan(0, start), .. Encoding.ASCII.GetBytes(text)];
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            return file;
        }
    }
}
