/*
 * Checks what LevelLoader plays, logs and refuses when level files are missing, damaged, invalid
 * or too big. ContentWithFaults builds a folder of sound and spoilt levels, and Fallbacks pairs
 * each number asked for with the number that must be played and the start of the error line. Load
 * runs through a started app and its log, while TryRead is called on a folder directly and hands
 * its problem back as text.
 */
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class LevelLoaderTests
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets", LevelLoader.FolderName);

    // A content folder with levels 1, 5 and 25 sound, 15 damaged JSON, 35 an unknown piece, 6 with no finish.
    static string ContentWithFaults()
    {
        string content = TestApp.NewDataDirectory();
        string levels = Path.Combine(content, LevelLoader.FolderName);
        Directory.CreateDirectory(levels);
        foreach (int n in new[] { 1, 5, 25 }) File.Copy(Path.Combine(Shipped, n + ".json"), Path.Combine(levels, n + ".json"));
        File.WriteAllText(Path.Combine(levels, "15.json"), "{ \"speed\": 15, \"track\": [ {\"kind\": ");
        // This file and level 6 below are shipped levels changed by one text replacement, so they
        // still parse and fail only in validation. The shipped 35 has to contain a Coin for this
        // case to work.
        File.WriteAllText(Path.Combine(levels, "35.json"), File.ReadAllText(Path.Combine(Shipped, "35.json")).Replace("\"Coin\"", "\"Treasure\""));
        File.WriteAllText(Path.Combine(levels, "6.json"), File.ReadAllText(Path.Combine(Shipped, "6.json")).Replace("\"finish\"", "\"unused\""));
        return content;
    }

    /// <summary>
    /// A null text means that no error may be logged. The last digit is kept where a sound level
    /// allows it: 15 gives 5, and 45 gives 25 because 35 is damaged. 6 and 9 have no such lower
    /// level and end at 1.
    /// </summary>
    public static TheoryData<int, int, string> Fallbacks() => new()
    {
        { 5, 5, null },
        { 15, 5, "level 15 (levels/15.json) cannot be read" },
        { 35, 25, "level 35 (levels/35.json) failed validation: piece" },
        { 45, 25, "level 45 (levels/45.json) is missing" },
        { 6, 1, "level 6 (levels/6.json) failed validation: the level has no finish" },
        { 9, 1, "level 9 (levels/9.json) is missing" },
        { 0, 1, null },
    };

    [Theory, MemberData(nameof(Fallbacks))]
    public void A_missing_or_damaged_level_is_reported_by_name_and_falls_back(int asked, int played, string logged)
    {
        using var t = TestApp.Start(configure: o => o.ContentDirectory = ContentWithFaults());
        var lines = new List<LogMessage>();
        t.App.Log.MessageReceived += lines.Add;
        if (logged != null) t.ExpectError(logged);

        var loaded = LevelLoader.Load(t.App, asked);

        Assert.Equal(asked, loaded.Requested);
        Assert.Equal(played, loaded.Number);
        Assert.NotEmpty(loaded.Layout.Steps);
        var errors = lines.FindAll(m => m.Level == LogLevel.Error);
        if (logged == null) Assert.Empty(errors);
        else
        {
            // One line only, even for 45, where the damaged 35 lies between the level asked for
            // and the one played.
            var line = Assert.Single(errors);
            Assert.StartsWith(logged, line.Text);
            Assert.EndsWith($"playing level {played} instead", line.Text);
        }
    }

    [Fact]
    public void Without_even_level_1_the_loader_returns_nothing_and_says_so()
    {
        // An empty folder: not even the levels folder exists in it.
        string content = TestApp.NewDataDirectory();
        using var t = TestApp.Start(configure: o => o.ContentDirectory = content);
        var lines = new List<LogMessage>();
        t.App.Log.MessageReceived += lines.Add;
        t.ExpectError("no level could be loaded");

        Assert.Null(LevelLoader.Load(t.App, 3));
        Assert.Contains(lines, m => m.Level == LogLevel.Error && m.Text.Contains("no level could be loaded"));
    }

    [Fact]
    public void A_file_beyond_the_size_limit_is_refused_unread()
    {
        string levels = TestApp.NewDataDirectory();
        File.Copy(Path.Combine(Shipped, "1.json"), Path.Combine(levels, "1.json"));
        // Well-formed JSON of MaxFileBytes + 12 bytes, 10 before the run of letters and 2 after,
        // so syntax cannot be the reason for the refusal.
        File.WriteAllText(Path.Combine(levels, "2.json"), "{\"theme\":\"" + new string('a', LevelFile.MaxFileBytes) + "\"}");

        Assert.False(LevelLoader.TryRead(levels, 2, out var level, out string problem));
        Assert.Null(level);
        Assert.Contains($"larger than {LevelFile.MaxFileBytes} bytes", problem);
    }
}
