using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.Platform;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Clients;

/// <summary>
/// The desktop games service: a local sign-in, the best scores per board and achievement progress kept in the data
/// folder (whole-file atomic writes, a damaged file set aside), and leaderboard and achievements screens drawn over
/// the game until the player closes them. Opening a screen takes the app's focus, as the service's own screen does on a phone.
/// </summary>
public sealed class LocalGamesService : GamesServiceClient
{
    public const string FolderName = "games_service";
    public const string AchievementsFile = "achievements.json";
    /// <summary>Scores kept per board, best first.</summary>
    public const int KeptScores = 10;
    const int MaxFileBytes = 256 * 1024;

    public sealed class ScoreEntry
    {
        public long score { get; set; }
        public string time { get; set; }
    }

    internal sealed class BoardFile
    {
        public string board { get; set; }
        public List<ScoreEntry> scores { get; set; } = new();
    }

    readonly App app;
    // Damaged files that could not be moved aside: this run neither reads nor writes over them.
    readonly HashSet<string> keptAsIs = new(StringComparer.Ordinal);
    bool activated, signedIn, writeFailureLogged;
    RectTransform screen;

    public LocalGamesService(App app) => this.app = app;

    public string Folder => Path.Combine(app.Folders.PersistentDataPath, FolderName);
    public SceneObject Screen => screen?.SceneObject;
    public string PlayerName => "Local player";

    public override void Activate(bool debugLog)
    {
        if (debugLog && !activated) app.Log.Info("GamesService: local client activated as the social service");
        activated = true;
    }

    /// <summary>Signs in the local player; the answer comes on the next frame, as a service's would.</summary>
    public override void Authenticate(Action<bool, string> callback) => app.Dispatcher.Post(() =>
    {
        signedIn = true;
        callback?.Invoke(true, "signed in as " + PlayerName);
    });

    public override bool IsAuthenticated => signedIn;

    public override void ReportScore(long score, string board, Action<bool> callback)
    {
        bool ok = signedIn && TryBoardPath(board, out _) && Store(board, score);
        app.Dispatcher.Post(() => callback?.Invoke(ok));
    }

    public override void ReportProgress(string achievement, double progress, Action<bool> callback)
    {
        bool ok = signedIn && !string.IsNullOrEmpty(achievement) && double.IsFinite(progress) && StoreProgress(achievement, progress);
        app.Dispatcher.Post(() => callback?.Invoke(ok));
    }

    /// <summary>Board identifiers come from the configuration file: only plain names become file names.</summary>
    bool TryBoardPath(string board, out string path)
    {
        path = null;
        if (string.IsNullOrEmpty(board) || board.Length > 64) return Refuse(board);
        foreach (char c in board)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.')) return Refuse(board);
        if (board.Trim('.').Length == 0) return Refuse(board);
        path = Path.Combine(Folder, "board_" + board + ".json");
        return true;
    }

    bool Refuse(string board)
    {
        app.Log.Warning($"GamesService: board identifier '{board}' is not a plain name (letters, digits, _ - .); the score is not kept.");
        return false;
    }

    /// <summary>The kept scores of a board, best first; empty for an unknown or damaged board.</summary>
    public List<ScoreEntry> Scores(string board) => TryBoardPath(board, out string path) ? Board(path).scores : new List<ScoreEntry>();

    // Each file is read once a run: the boards in memory are the newest, whether or not their commit has come.
    readonly Dictionary<string, BoardFile> boards = new(StringComparer.Ordinal);
    Dictionary<string, double> achievements;

    BoardFile Board(string path)
    {
        if (!boards.TryGetValue(path, out var data))
        {
            data = ReadJson(path, GamesServiceJsonContext.Default.BoardFile) ?? new BoardFile();
            data.scores ??= new List<ScoreEntry>();
            boards[path] = data;
        }
        return data;
    }

    /// <summary>Every board that has a score, by identifier: those on the disk and those scored in this run.</summary>
    public List<string> Boards()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(Folder))
            foreach (string file in Directory.GetFiles(Folder, "board_*.json"))
                names.Add(Path.GetFileNameWithoutExtension(file)["board_".Length..]);
        foreach (var (path, data) in boards)
            if (data.scores.Count > 0) names.Add(Path.GetFileNameWithoutExtension(path)["board_".Length..]);
        return [.. names];
    }

    bool Store(string board, long score)
    {
        TryBoardPath(board, out string path);
        var data = Board(path);
        // A damaged board that had to stay as it is takes no scores this run.
        if (keptAsIs.Contains(path)) return false;
        // A score the board keeps already, or one below a full board, changes nothing: nothing is written.
        if (data.board == board && !Changes(data.scores, score)) return true;
        data.board = board;
        data.scores.Add(new ScoreEntry { score = score, time = app.Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture) });
        data.scores.Sort((a, b) => b.score.CompareTo(a.score));
        // Equal scores keep the earliest; the list keeps the best few.
        for (int i = data.scores.Count - 1; i > 0; i--)
            if (data.scores[i].score == data.scores[i - 1].score) data.scores.RemoveAt(i);
        if (data.scores.Count > KeptScores) data.scores.RemoveRange(KeptScores, data.scores.Count - KeptScores);
        return WriteJson(path, data, GamesServiceJsonContext.Default.BoardFile);
    }

    static bool Changes(List<ScoreEntry> scores, long score)
    {
        long worst = long.MaxValue;
        foreach (var kept in scores)
        {
            if (kept.score == score) return false;
            worst = Math.Min(worst, kept.score);
        }
        return scores.Count < KeptScores || score > worst;
    }

    public Dictionary<string, double> Achievements() =>
        achievements ??= ReadJson(Path.Combine(Folder, AchievementsFile), GamesServiceJsonContext.Default.DictionaryStringDouble) ?? new Dictionary<string, double>();

    bool StoreProgress(string achievement, double progress)
    {
        var all = Achievements();
        if (keptAsIs.Contains(Path.Combine(Folder, AchievementsFile))) return false;
        // Progress never goes back.
        all[achievement] = Math.Clamp(Math.Max(progress, all.GetValueOrDefault(achievement)), 0d, 100d);
        return WriteJson(Path.Combine(Folder, AchievementsFile), all, GamesServiceJsonContext.Default.DictionaryStringDouble);
    }

    T ReadJson<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        if (keptAsIs.Contains(path)) return null;
        try
        {
            var record = JsonSerializer.Deserialize(LimitedFile.ReadAllBytes(path, MaxFileBytes), type) ?? throw new InvalidDataException("empty record");
            return Invalid(record) is { } why ? throw new InvalidDataException(why) : record;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
            return null;
        }
    }

    // What JSON can hold but the scores and progress cannot use: checked here, so nothing further on trips on it.
    static string Invalid(object record) => record switch
    {
        BoardFile b when b.scores != null && b.scores.Contains(null) => "a score list with an empty entry",
        Dictionary<string, double> progress when progress.Values.Any(v => !double.IsFinite(v)) => "a progress that is not a finite number",
        _ => null,
    };

    void SetAside(string path, string why)
    {
        string aside = AtomicFile.MoveAside(path, app.Clock.Now);
        if (aside == null) keptAsIs.Add(path);
        app.Log.Warning($"GamesService: {Path.GetFileName(path)} could not be read ({why}); {AtomicFile.MovedAsideText(path, aside)}.");
    }

    readonly ArrayBufferWriter<byte> json = new(1024);
    readonly Utf8JsonWriter writer = new(Stream.Null);

    bool WriteJson<T>(string path, T data, JsonTypeInfo<T> type)
    {
        if (keptAsIs.Contains(path)) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            json.ResetWrittenCount();
            writer.Reset(json);
            JsonSerializer.Serialize(writer, data, type);
            writer.Flush();
            // Scores are records, not progress: they are replaced with the next progress or at the quit.
            app.Saves.Write(path, json.WrittenSpan, SaveKind.Stats);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Scores come at every level: one line a run says it.
            if (!writeFailureLogged) app.Log.Warning($"GamesService: {Path.GetFileName(path)} cannot be written ({e.Message}).");
            writeFailureLogged = true;
            return false;
        }
    }

    // Screens

    // The leaderboard screen's words, in one place for the language tables.
    public const string LeaderboardTitle = "games.leaderboards", LevelBoardTitle = "games.levelBoard", TimeBoardTitle = "games.timeBoard";
    public const string NoScores = "games.noScores";
    /// <summary>One player's line: rank, name, best score.</summary>
    public const string ScoreRow = "games.scoreRow";

    /// <summary>Each board under its name with the best score of each player (here the one local player) and their rank.</summary>
    public override void ShowLeaderboardUI()
    {
        var rows = new List<Row>();
        foreach (string board in Boards())
        {
            var scores = Scores(board);
            if (scores.Count == 0) continue;
            var (title, isTime) = Describe(board);
            rows.Add(new Row(title, Heading: true));
            // Kept best first: the first is this player's best, and with no one else on the device the rank is 1.
            string best = isTime ? HoursAndMinutes(scores[0].score) : scores[0].score.ToString(CultureInfo.InvariantCulture);
            rows.Add(new Row(Strings.Current.Format(ScoreRow, 1, Strings.Current["games.localPlayer"], best), Heading: false));
        }
        if (rows.Count == 0) rows.Add(new Row(NoScores, Heading: false));
        OpenScreen("GamesLeaderboard", LeaderboardTitle, rows);
    }

    // Boards are named in the configuration: the level board under the empty key, the play-time board (seconds) under "GameTime".
    static (string Title, bool IsTime) Describe(string board)
    {
        var config = tavik.Configuration.Config.IDOrNull;
        if (config != null && board == config.GetValue("GameTime")) return (TimeBoardTitle, true);
        if (config != null && board == config.GetValue(string.Empty)) return (LevelBoardTitle, false);
        return (board, false);
    }

    /// <summary>Seconds as hours and minutes, "h:mm".</summary>
    public static string HoursAndMinutes(long seconds)
    {
        long minutes = Math.Max(0L, seconds) / 60;
        return (minutes / 60).ToString(CultureInfo.InvariantCulture) + ":" + (minutes % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public override void ShowAchievementsUI()
    {
        var rows = new List<Row>();
        foreach (var (id, progress) in Achievements())
            rows.Add(new Row($"{id}   {progress.ToString("0.#", CultureInfo.InvariantCulture)}%", Heading: false));
        if (rows.Count == 0) rows.Add(new Row("games.noAchievements", Heading: false));
        OpenScreen("GamesAchievements", "games.achievements", rows);
    }

    readonly record struct Row(string Text, bool Heading);

    // Headings in bold at the left; the lines under them indented.
    void OpenScreen(string name, string title, List<Row> rows)
    {
        CloseScreen();
        screen = ClientOverlay.Current.OpenScreen(name, CloseScreen);
        var panel = ClientOverlay.Panel(screen, new Vector2(920f, 1500f), ClientOverlay.Paper);
        ClientOverlay.Label(panel, "Title", title, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(840f, 100f), 64, ClientOverlay.Ink).Bold = true;
        int shown = Math.Min(rows.Count, 16);
        for (int i = 0; i < shown; i++)
        {
            float indent = rows[i].Heading ? 0f : 40f;
            var row = ClientOverlay.Label(panel, "Row" + i.ToString(CultureInfo.InvariantCulture), rows[i].Text, new Vector2(0.5f, 1f),
                new Vector2(indent / 2f, -220f - i * 68f), new Vector2(820f - indent, 64f), 40, ClientOverlay.Ink);
            row.Alignment = TextAlignment.MiddleLeft;
            row.Bold = rows[i].Heading;
        }
        ClientOverlay.AddButton(panel, "GamesClose", "games.close", new Vector2(0.5f, 0f), new Vector2(0f, 110f), ClientOverlay.Accent, CloseScreen).IsPrimary = true;
        app.SetFocus(false);
    }

    /// <summary>The player closed the service's screen and is back in the game.</summary>
    public void CloseScreen()
    {
        if (screen == null) return;
        SceneObject.Destroy(screen.SceneObject);
        screen = null;
        app.SetFocus(true);
    }
}

/// <summary>The games service's files (boards and achievements), compiled in.</summary>
[JsonSerializable(typeof(LocalGamesService.BoardFile))]
[JsonSerializable(typeof(Dictionary<string, double>))]
internal sealed partial class GamesServiceJsonContext : JsonSerializerContext { }
