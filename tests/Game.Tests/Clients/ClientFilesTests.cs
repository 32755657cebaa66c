/*
 * Checks the files that the local analytics and games clients keep: the event log, the install
 * identifier and one score file per board. Each test runs against its own SdkHarness and reaches
 * the clients through SdkClients.Current. The usual course is to put a damaged, linked or blocking
 * file in place, make one ordinary request, then check both the answer and what is left on disk. A
 * file that cannot be used is renamed with a ".damaged-" stamp and a new one begun, so tests look
 * for the old content under that name.
 */
using System.Text;
using tavik.sdk;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.Clients;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Clients;

public sealed class ClientFilesTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the relaunch test puts the new harness here; Dispose then closes
    /// whichever one is current. The test framework makes a new instance of the class for each
    /// test, so no files are shared.
    /// </summary>
    SdkHarness h = SdkHarness.Start();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("{\"event\":\"cut sh")]
    [InlineData("{\"event\":\"a\"}\n{\"event\":\"cut")]
    [InlineData("not json\n")]
    public void ALineCutShortByACrashCostsOnlyItselfAndTheNextAppendStartsClean(string before)
    {
        string path = Path.Combine(TestApp.NewDataDirectory(), "events.jsonl");
        File.WriteAllText(path, before);
        var file = new JsonLinesFile(path, h.App.Log);
        // After a cut line the append has to begin on a new line. Joined to the cut text, "next"
        // would be unreadable too.
        file.Append(w => w.WriteString("event", "next"));

        var events = JsonLinesFile.Read(path).Select(r => r.GetProperty("event").GetString()).ToList();
        Assert.Equal("next", events[^1]);
        // Only the third case begins with a complete line, so it reads back as "a" and "next", 2
        // events. In the others the old text yields nothing and "next" stands alone.
        Assert.Equal(before.StartsWith("{\"event\":\"a\"}", StringComparison.Ordinal) ? 2 : 1, events.Count);
        Assert.StartsWith(before, File.ReadAllText(path)); // nothing that was there is lost
    }

    // The analytics file is appended to at every event: never through a link (a dangling one would create its
    // target), never into a pipe that nobody reads. One line for the run, and whatever was there stays as it was.
    [Theory]
    [InlineData("a link to a file")]
    [InlineData("a dangling link")]
    [InlineData("fifo")]
    public void TheAnalyticsFileIsNeverAppendedThroughALinkOrIntoAPipe(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        string outside = Path.Combine(TestApp.NewDataDirectory(), "outside.txt");
        if (what == "a link to a file") File.WriteAllText(outside, "kept");
        // The else belongs to the test for "fifo", so both link cases create the link. The target
        // was written only for the first of them, which leaves the second dangling.
        if (what == "fifo") using (var p = System.Diagnostics.Process.Start("mkfifo", [h.AnalyticsPath])) p.WaitForExit();
        else File.CreateSymbolicLink(h.AnalyticsPath, outside);
        string before = Hostile.Fingerprint(h.AnalyticsPath);
        var lines = new List<string>();
        h.App.Log.MessageReceived += m => { if (m.Level == TowerRun.Engine.Platform.LogLevel.Warning) lines.Add(m.Text); };

        var client = (JsonLinesAttribution)SdkClients.Current.Attribution;
        // Five events are sent but one warning is expected, so the refusal is told once and not at
        // each event.
        for (int i = 0; i < 5; i++) client.SendEvent("FirstGameTime", new Dictionary<string, string>());

        Assert.Single(lines, l => l.Contains(JsonLinesAttribution.FileName));
        Assert.Equal(before, Hostile.Fingerprint(h.AnalyticsPath));
        // For the dangling link the target must still not exist, which the null stands for; an
        // append through the link would have created it.
        Assert.Equal(what == "a link to a file" ? "kept" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
    }

    [Fact]
    public void EventsCarryTheirParametersTheClockTimeAndTheInstall()
    {
        var when = new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Utc);
        // The clock is set before the event is sent, so the recorded time can be compared exactly.
        // Both sides are compared in UTC, whatever offset the file uses.
        h.App.Clock.Set(when);
        var client = (JsonLinesAttribution)SdkClients.Current.Attribution;
        client.SendEvent("FirstGameTime", new Dictionary<string, string> { ["PlayTime"] = "3.00s" });

        var record = JsonLinesFile.Read(h.AnalyticsPath)[^1];
        Assert.Equal("FirstGameTime", record.GetProperty("event").GetString());
        Assert.Equal("3.00s", record.GetProperty("params").GetProperty("PlayTime").GetString());
        Assert.Equal(when, record.GetProperty("time").GetDateTime().ToUniversalTime());
        // 32 is the length of a Guid in the "N" format: hex digits without dashes.
        Assert.Equal(32, record.GetProperty("installId").GetString().Length);
    }

    [Fact]
    public void ADamagedInstallIdentifierIsSetAsideAndReplaced()
    {
        string path = Path.Combine(h.PersistentPath, JsonLinesAttribution.InstallIdFile);
        // Written after the harness has started, so the test also relies on the identifier being
        // read when it is asked for, not at start.
        File.WriteAllText(path, "garbage");
        string id = SdkClients.Current.Attribution.GetInstallId();

        Assert.True(Guid.TryParseExact(id, "N", out _));
        Assert.Single(Directory.GetFiles(h.PersistentPath, JsonLinesAttribution.InstallIdFile + ".damaged-*"), f => File.ReadAllText(f) == "garbage");
    }

    // A kill between a score's write and its rename leaves a temporary file: the next start clears it away.
    [Fact]
    public void TemporaryFilesAKilledRunLeftInTheScoresFolderAreRemovedAtTheNextStart()
    {
        string dir = TestApp.NewDataDirectory();
        string scores = Path.Combine(dir, "persistent", LocalGamesService.FolderName);
        Directory.CreateDirectory(scores);
        // The first name is a board file's name followed by 16 hex digits and ".tmp". The second
        // shares only the extension, so a clean-up that went by ".tmp" alone would delete it and
        // fail here.
        string left = Path.Combine(scores, "board_board_level.json.0123456789abcdef.tmp"), kept = Path.Combine(scores, "notes.tmp");
        File.WriteAllText(left, "{");
        File.WriteAllText(kept, "mine");

        // Starting on the same data directory and closing at once is enough: the clean-up waits
        // for no sign-in and no score.
        using (SdkHarness.Start(dataDirectory: dir)) { }

        Assert.False(File.Exists(left));
        Assert.Equal("mine", File.ReadAllText(kept));
    }

    /// <summary>
    /// Signs in to the games service and steps one frame, so that the sign-in has been dealt with
    /// before a test reports scores. The callback's answer is ignored.
    /// </summary>
    LocalGamesService SignedIn()
    {
        var games = (LocalGamesService)SdkClients.Current.Games;
        games.Authenticate((_, _) => { });
        h.Step();
        return games;
    }

    [Fact]
    public void ScoresAreKeptPerBoardBestFirstAcrossRelaunches()
    {
        var games = SignedIn();
        var answers = new List<bool>();
        // 9 is reported twice and both reports are answered with true, yet the board later reads
        // 9, 5, 3: an equal score is kept once.
        foreach (long score in new long[] { 3, 9, 5, 9 }) games.ReportScore(score, "board_level", answers.Add);
        games.ReportScore(40, "board_play_time", answers.Add);
        h.Step();
        Assert.Equal(new[] { true, true, true, true, true }, answers);

        h = h.Relaunch();
        // The service is fetched again because the earlier reference belongs to the run that has
        // ended. Scores and boards are then read without signing in again.
        games = (LocalGamesService)SdkClients.Current.Games;
        Assert.Equal(new long[] { 9, 5, 3 }, games.Scores("board_level").Select(s => s.score));
        Assert.Equal(new[] { "board_level", "board_play_time" }, games.Boards());
    }

    [Fact]
    public void TheLeaderboardNamesEachBoardAndShowsThePlayersBestWithRankAndUnits()
    {
        var games = SignedIn();
        foreach (long score in new long[] { 3, 7, 5 }) games.ReportScore(score, "board_level", null);
        games.ReportScore(3725, "board_play_time", null);
        games.ReportScore(120, "board_play_time", null);
        h.Step();

        games.ShowLeaderboardUI();
        // Leaves out the heading and the button's label, so what remains is a name and a best row
        // per board, in the order they appear in the scene. 3725 s is 1 h 2 min 5 s and reads
        // 1:02.
        var rows = h.App.Scenes.FindObject("GamesLeaderboard").GetComponentsInChildren<Text>().Select(t => t.Value)
            .Where(v => v != "Leaderboards" && v != "Close");
        Assert.Equal(new[] { "Highest level", "#1   Local player   7", "Time played", "#1   Local player   1:02" }, rows);
    }

    /// <summary>
    /// Seconds are dropped, not rounded, so 59 gives 0:00. 36000 + 61 * 60 is 39660 s, which is 11
    /// h 1 min. Hours are not padded, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:00")]
    [InlineData(3600, "1:00")]
    [InlineData(36000 + 61 * 60, "11:01")]
    [InlineData(-5, "0:00")]
    public void PlayTimeReadsAsHoursAndMinutes(long seconds, string shown)
    {
        Assert.Equal(shown, LocalGamesService.HoursAndMinutes(seconds));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void ABoardIdentifierThatIsNotAPlainNameKeepsNoScore(string board)
    {
        var games = SignedIn();
        // Starts as null, so a callback that never comes fails the assertion as well; only an
        // explicit false passes.
        bool? answer = null;
        games.ReportScore(5, board, ok => answer = ok);
        h.Step();
        Assert.False(answer);
        Assert.DoesNotContain(Directory.GetFiles(h.PersistentPath, "*", SearchOption.AllDirectories), f => f.Contains("board_", StringComparison.Ordinal));
    }

    // The level board's file, holding what no reader can use.
    static string BrokenBoard(LocalGamesService games)
    {
        // The folder may not exist before a first score is kept. Creating it again does no harm.
        Directory.CreateDirectory(games.Folder);
        string path = Path.Combine(games.Folder, "board_board_level.json");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{ broken"));
        return path;
    }

    [Fact]
    public void ADamagedBoardFileIsSetAsideAndTheBoardStartsAgain()
    {
        var games = SignedIn();
        BrokenBoard(games);
        games.ReportScore(4, "board_level", _ => { });

        // Read without a Step in between: the score counts as soon as ReportScore returns.
        Assert.Equal(new long[] { 4 }, games.Scores("board_level").Select(s => s.score));
        Assert.Single(Directory.GetFiles(games.Folder, "board_board_level.json.damaged-*"), f => File.ReadAllText(f) == "{ broken");
    }

    /// <summary>
    /// Both texts are valid JSON, but hold a null among the scores. In the first, the usable score
    /// 3 beside it is not carried over: the file is set aside whole and the new board holds only 4.
    /// </summary>
    [Theory]
    [InlineData("{\"board\":\"board_level\",\"scores\":[null,{\"score\":3,\"time\":\"x\"}]}")]
    [InlineData("{\"board\":\"board_level\",\"scores\":[null]}")]
    public void ABoardFileWithAnEmptyScoreIsSetAsideInOneLineAndTheBoardStartsAgain(string json)
    {
        var games = SignedIn();
        Directory.CreateDirectory(games.Folder);
        File.WriteAllText(Path.Combine(games.Folder, "board_board_level.json"), json);
        var lines = new List<string>();
        h.App.Log.MessageReceived += m => { if (m.Level != TowerRun.Engine.Platform.LogLevel.Info) lines.Add(m.Text); };

        games.ReportScore(4, "board_level", _ => { });
        h.Step();

        Assert.Equal(new long[] { 4 }, games.Scores("board_level").Select(s => s.score));
        Assert.Single(lines);
        Assert.Single(Directory.GetFiles(games.Folder, "board_board_level.json.damaged-*"), f => File.ReadAllText(f) == json);
    }

    [Fact]
    public void ADamagedBoardFileThatCannotBeMovedAsideIsNeverWrittenOver()
    {
        var games = SignedIn();
        string path = BrokenBoard(games);
        // Every name the copy could take is already taken.
        h.App.Clock.Set(new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Utc));
        // Must match the name the service would choose, so the clock is fixed first and the stamp
        // is built from the same time.
        string stamp = path + ".damaged-" + h.App.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // Takes 99 names: the plain stamp for n = 1, then "-2" to "-99". Directories serve as well
        // as files, since only the name has to be taken.
        for (int n = 1; n < 100; n++) Directory.CreateDirectory(n == 1 ? stamp : stamp + "-" + n);
        bool? answer = null;
        games.ReportScore(4, "board_level", ok => answer = ok);
        h.Step();

        // With nowhere to move the damaged file, the report is refused and the file keeps its
        // bytes; losing the new score is preferred to losing the old content.
        Assert.False(answer);
        Assert.Empty(games.Scores("board_level"));
        Assert.Equal("{ broken", File.ReadAllText(path));
    }

    [Fact]
    public void ANamedPipeInPlaceOfAClientFileIsSetAsideInsteadOfWaitedOn()
    {
        if (OperatingSystem.IsWindows()) return; // no named pipes in the file system there
        var games = SignedIn();
        Directory.CreateDirectory(games.Folder);
        string idPath = Path.Combine(h.PersistentPath, JsonLinesAttribution.InstallIdFile);
        string boardPath = Path.Combine(games.Folder, "board_board_level.json");
        // Opening a pipe for reading waits until someone writes, and nobody does here, so a client
        // that simply opened these paths would hang.
        foreach (string path in new[] { idPath, boardPath })
            using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();

        Assert.True(Guid.TryParseExact(SdkClients.Current.Attribution.GetInstallId(), "N", out _));
        games.ReportScore(4, "board_level", _ => { });

        Assert.Equal(new long[] { 4 }, games.Scores("board_level").Select(s => s.score));
        Assert.Single(Directory.GetFileSystemEntries(h.PersistentPath, JsonLinesAttribution.InstallIdFile + ".damaged-*"));
        Assert.Single(Directory.GetFileSystemEntries(games.Folder, "board_board_level.json.damaged-*"));
    }

    [Fact]
    public void TheLeaderboardShowsOverTheGameUntilThePlayerClosesIt()
    {
        _ = AdManager.instance;
        h.Step(2); // the scene root signs in
        h.Sdk.RecordRank("board_level", 12, null);
        h.Step();
        h.Sdk.ShowLeaderboard();
        var games = (LocalGamesService)SdkClients.Current.Games;

        Assert.NotNull(games.Screen);
        Assert.False(h.App.HasFocus); // the service's screen has the focus, as on a phone
        Assert.Contains(games.Screen.GetComponentsInChildren<TowerRun.Engine.UI.Text>(), t => t.Value.EndsWith(" 12", StringComparison.Ordinal));
        // The line ends in True only if the sign-in had gone through before the leaderboard was
        // asked for.
        Assert.True(h.Logged("SDK>>>>>打开排行榜，是否登入:True"));
        h.Tap("GamesClose");
        Assert.Null(games.Screen);
        Assert.True(h.App.HasFocus);
    }
}
