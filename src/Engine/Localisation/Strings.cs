using System.Text.Json;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace TowerRun.Engine.Localisation;

/// <summary>
/// The player-facing texts: one table per language in the content folder ("strings/en.json", "strings/zh-Hans.json",
/// each an object of key to text), the language shown and the text size in per cent. A change of either raises
/// <see cref="Changed"/>, and every <see cref="LocalText"/> follows at once. Log lines and event names are not in the tables.
/// </summary>
public sealed class Strings
{
    public const string English = "en", SimplifiedChinese = "zh-Hans";
    public static readonly string[] Languages = { English, SimplifiedChinese };
    public const string Folder = "strings";

    static readonly AppStatic<Strings> slot = new();

    readonly Dictionary<string, Dictionary<string, string>> tables = new();
    // Languages whose file could not be read: that was said once, so their missing keys are not said again.
    readonly HashSet<string> unreadable = new();
    readonly DebugLog log;
    readonly HashSet<string> reported = new();
    Dictionary<string, string> current;
    string language = English;
    int textSize = 100;

    /// <summary>Raised after the language or the text size changed.</summary>
    public event Action Changed;

    Strings(App app)
    {
        log = app.Log;
        foreach (var lang in Languages)
        {
            tables[lang] = Load(app, lang);
            if (tables[lang] == null) { unreadable.Add(lang); tables[lang] = new(StringComparer.Ordinal); }
        }
        current = tables[English];
    }

    /// <summary>The app's tables, read on first use (no closure: the renderer asks every frame).</summary>
    public static Strings Of(App app)
    {
        var strings = slot.Value;
        if (strings == null) slot.Value = strings = new Strings(app);
        return strings;
    }
    public static Strings Current => Of(App.Current);

    public static bool IsLanguage(string code) => Array.IndexOf(Languages, code) >= 0;

    public string Language
    {
        get => language;
        set
        {
            if (!IsLanguage(value) || value == language) return;
            language = value;
            current = tables[value];
            Changed?.Invoke();
        }
    }

    /// <summary>Size of the tables' texts in per cent of the layouts' own.</summary>
    public int TextSize
    {
        get => textSize;
        set
        {
            if (value <= 0 || value == textSize) return;
            textSize = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The text of a key in the current language; the key itself (reported once) when the table lacks it.</summary>
    public string this[string key]
    {
        get
        {
            if (current.TryGetValue(key, out var text)) return text;
            if (!unreadable.Contains(language) && reported.Add(language + "/" + key)) log.Error($"Text '{key}' is missing from the {language} table.");
            return key;
        }
    }

    /// <summary>Whether a text is a key of the tables (the English one holds every key).</summary>
    public bool Has(string key) => key != null && tables[English].ContainsKey(key);

    /// <summary>The text of a key with its {0}, {1}… filled in.</summary>
    public string Format(string key, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, this[key], args);

    /// <summary>A language's whole table (tests and the font tool read every text).</summary>
    public IReadOnlyDictionary<string, string> Table(string lang) => tables[lang];

    /// <summary>Every character the tables in a content folder use, as sorted code points (the font needs their glyphs).</summary>
    public static int[] Codepoints(string contentDirectory)
    {
        var set = new SortedSet<int>();
        foreach (var lang in Languages)
        {
            string path = PathOf(contentDirectory, lang);
            if (!LimitedFile.IsRegularFile(path)) continue;
            try
            {
                using var doc = JsonDocument.Parse(LimitedFile.ReadAllBytes(path, LimitedFile.RecordLimit));
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) AddCodepoints(set, p.Value.GetString());
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { }
        }
        return set.ToArray();
    }

    static void AddCodepoints(SortedSet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { set.Add(char.ConvertToUtf32(text[i], text[i + 1])); i++; }
            else set.Add(text[i]);
        }
    }

    public static string PathOf(string contentDirectory, string lang) => Path.Combine(contentDirectory, Folder, lang + ".json");

    /// <summary>A language's table from its file; null (said in one line) when it is missing or damaged.</summary>
    static Dictionary<string, string> Load(App app, string lang)
    {
        string path = PathOf(app.Folders.ContentDirectory, lang);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!LimitedFile.IsRegularFile(path))
        {
            app.Log.Warning($"String table {path} is missing; its texts show as their keys.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(LimitedFile.ReadAllBytes(path, LimitedFile.RecordLimit));
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = p.Value.GetString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            app.Log.Error($"String table {path} could not be read ({e.Message}); its texts show as their keys.");
            return null;
        }
        return table;
    }
}
