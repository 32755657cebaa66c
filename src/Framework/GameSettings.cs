using System.Text;
using System.Text.Json;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace tavik;

/// <summary>
/// Deployment values of one install: read from the optional "settings.json" in the app's folder (or a file the
/// command line names). A bad value is reported and its default kept.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    /// <summary>Every build that reads another build's files must use the same key text.</summary>
    public const string DefaultCipherKey = "TowerRun-tavik-files-2026-key-01";
    public const int CipherKeyLength = 32;

    static readonly AppStatic<GameSettings> slot = new();

    /// <summary>The settings the running app was installed with; the defaults before that.</summary>
    public static GameSettings Current
    {
        get => slot.Value ?? new GameSettings();
        set => slot.Value = value;
    }

    /// <summary>Text whose UTF-8 bytes are the AES-256 key of persistent files: 32 ASCII characters.</summary>
    public string CipherKey { get; private set; } = DefaultCipherKey;

    public const string PromoServerKey = "promoServer";
    /// <summary>Base address of the cross-promotion server (http or https); null when none is set up.</summary>
    public string PromoServer { get; set; }
    /// <summary>Whether the home screen offers the developer's skip and reset (set by the command line, never by the file).</summary>
    public bool DeveloperControls { get; set; }
    /// <summary>The feedback mail account; <see cref="MailSettings.IsComplete"/> is false until all of it is set.</summary>
    public MailSettings Mail { get; } = new();

    public static bool IsValidCipherKey(string key)
    {
        if (key == null || key.Length != CipherKeyLength) return false;
        foreach (char c in key) if (c < 0x20 || c > 0x7E) return false;
        return true;
    }

    /// <summary>
    /// Reads a settings file. A missing file gives the defaults; a damaged file (not a regular file, over
    /// <see cref="LimitedFile.SettingsLimit"/> bytes, not UTF-8, not a JSON object) or value is logged in one line and the
    /// defaults stay for what could not be read. A leading byte-order mark is skipped.
    /// </summary>
    public static GameSettings Load(string path, DebugLog log)
    {
        var s = new GameSettings();
        if (!File.Exists(path) && !Directory.Exists(path)) return s;
        try
        {
            var bytes = LimitedFile.ReadAllBytes(path, LimitedFile.SettingsLimit);
            int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            // JSON strings are decoded lazily; invalid bytes would only show later, as a crash.
            StrictUtf8.GetCharCount(bytes, start, bytes.Length - start);
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Settings file {path} does not hold a JSON object; using the defaults.");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "cipherKey":
                        string key = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (IsValidCipherKey(key)) s.CipherKey = key;
                        else log.Error($"Setting \"cipherKey\" in {path} must be {CipherKeyLength} printable ASCII characters; using the default key.");
                        break;
                    case PromoServerKey:
                        string server = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (WebAddress.IsHttp(server)) s.PromoServer = server;
                        else log.Error($"Setting \"{PromoServerKey}\" in {path} must be an http or https address; no cross-promotion server is used.");
                        break;
                    case MailSettings.Key:
                        s.Mail.Read(p.Value, path, log);
                        break;
                    default:
                        log.Warning($"Unknown setting \"{p.Name}\" in {path}; ignored.");
                        break;
                }
            }
        }
        catch (DecoderFallbackException)
        {
            log.Error($"Settings file {path} is not UTF-8 text; using the defaults.");
        }
        // InvalidOperationException: a string or name holding a lone surrogate escape ("\ud800"), which has no UTF-16 text.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Settings file {path} could not be read ({e.Message}); using the defaults.");
        }
        return s;
    }

    static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
