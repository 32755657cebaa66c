using System.Globalization;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace TowerRun.Game.Content.Levels;

/// <summary>A level ready to build: the number asked for, the number actually loaded, the file and its layout.</summary>
public sealed record LoadedLevel(int Requested, int Number, LevelFile Level, TrackLayout Layout);

/// <summary>
/// Loads assets/levels/{n}.json by level number. A file that is missing, unreadable or fails validation is
/// reported by name in one error line, and the loader falls back: it tries the same place in the group below
/// (n − 10, n − 20, …) and finally level 1, so random picks beyond the shipped set (41…47, 38, 39…) still land
/// on a level of the same position in its group.
/// </summary>
public static class LevelLoader
{
    public const string FolderName = "levels";

    public static string LevelsDirectory(App app) => Path.Combine(app.Folders.ContentDirectory, FolderName);

    static readonly AppStatic<LoadedLevel> lastLoaded = new();
    // Levels that read and validated as themselves, by number: the shipped files do not change while the game runs,
    // so the next play of a level neither reads nor parses it again. Fallbacks are not kept: each load of a damaged
    // level reports it again.
    static readonly AppStatic<Dictionary<int, LoadedLevel>> sound = new();

    /// <summary>The level for a number (a level scene's name), or a fallback; null only when not even level 1 loads.</summary>
    public static LoadedLevel Load(App app, int number)
    {
        var kept = sound.GetOrCreate(static () => new Dictionary<int, LoadedLevel>());
        if (!kept.TryGetValue(number, out var loaded))
        {
            loaded = Load(LevelsDirectory(app), number, app.Log);
            if (loaded != null && loaded.Number == number) kept[number] = loaded;
        }
        return lastLoaded.Value = loaded;
    }

    /// <summary>
    /// The level the open level scene was built from when it was asked for by <paramref name="number"/>, else a
    /// fresh load: what else reads the level (the bot) neither reads the file again nor repeats its error lines.
    /// </summary>
    public static LoadedLevel Current(App app, int number) =>
        lastLoaded.Value is { } loaded && loaded.Requested == number ? loaded : Load(app, number);

    public static LoadedLevel Load(string levelsDirectory, int number, DebugLog log)
    {
        if (number < 1) log.Warning($"There is no level {number}; playing level 1");
        string firstProblem = null;
        foreach (int n in Candidates(number))
        {
            if (TryRead(levelsDirectory, n, out var level, out string problem))
            {
                if (firstProblem != null) log.Error($"{firstProblem}; playing level {n} instead");
                return new LoadedLevel(number, n, level, new TrackLayout(level));
            }
            firstProblem ??= problem;
            if (n != number) log.Warning($"Fallback {problem}");
        }
        log.Error($"{firstProblem}; no level could be loaded");
        return null;
    }

    /// <summary>The numbers tried for a request, in order.</summary>
    public static IEnumerable<int> Candidates(int number)
    {
        for (int n = number; n > 1; n -= 10) yield return n;
        yield return 1;
    }

    public static string FileName(int number) => $"{FolderName}/{number}.json";

    /// <summary>
    /// How many levels the game has: the highest N of the files N.json in the folder, at least 1 (level 1 tells its
    /// own problem when it cannot be read). A level's number missing below it plays a fallback, as a damaged one does.
    /// </summary>
    public static int Count(string levelsDirectory)
    {
        int highest = 1;
        if (!Directory.Exists(levelsDirectory)) return highest;
        foreach (var file in Directory.EnumerateFiles(levelsDirectory, "*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest) highest = n;
        return highest;
    }

    /// <summary>Reads and validates one level file; on failure says why, naming the file.</summary>
    public static bool TryRead(string levelsDirectory, int number, out LevelFile level, out string problem)
    {
        level = null;
        string path = Path.Combine(levelsDirectory, number + ".json");
        string name = $"level {number} ({FileName(number)})";
        if (!File.Exists(path) && !Directory.Exists(path)) { problem = $"{name} is missing"; return false; }
        try
        {
            var bytes = LimitedFile.ReadAllBytes(path, LevelFile.MaxFileBytes);
            level = LevelFile.Parse(bytes.AsSpan(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException
                                      or InvalidOperationException or ArgumentException)
        {
            problem = $"{name} cannot be read: {e.Message}";
            return false;
        }
        var errors = LevelValidator.Validate(level);
        if (errors.Count > 0)
        {
            level = null;
            problem = $"{name} failed validation: {string.Join("; ", errors)}";
            return false;
        }
        problem = null;
        return true;
    }
}
