/*
 * Checks the program from its command line down to what it leaves behind: log and analytics files,
 * console output, help text and parsed options. Some tests call Program.Run or CommandLine.Parse
 * inside the test process, while the console test starts the program through TowerrunProcess and
 * reads its output. Runs that play use a new data directory, so the lines read back come from that
 * run alone.
 */
using TowerRun.Engine.Testing;
using TowerRun.Game.Clients;

namespace TowerRun.Desktop.Tests;

public sealed class SdkRunTests
{
    /// <summary>
    /// Finds the first line equal to the whole text. A missing line fails here by name, so -1 never
    /// reaches the order checks, where it could pass as an early position.
    /// </summary>
    static int IndexOf(List<string> lines, string what)
    {
        int i = lines.FindIndex(l => l == what);
        Assert.True(i >= 0, $"'{what}' is missing");
        return i;
    }

    [Fact]
    public void AHeadlessRunWritesTheLogFileAndTheAnalyticsFileWithLaunchAndLevelEventsInOrder()
    {
        string dir = TestApp.NewDataDirectory();
        var output = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", dir }, output, new StringWriter());
        Assert.Equal(0, code);

        string persistent = Path.Combine(dir, "persistent");
        var events = JsonLinesFile.Read(Path.Combine(persistent, JsonLinesAttribution.FileName))
            .Select(r => r.GetProperty("event").GetString()).ToList();
        string[] order = { "DAU", "first_enterhome", "first_entergame", "levebeginplayerl_1", "first_entervictory", "level1_cmp", "FirstGameTime" };
        var at = order.Select(e => IndexOf(events, e)).ToArray();
        // Positions equal to their own sorted copy are in ascending order: 0, 3, 7 passes, 0, 7, 3
        // fails. Other events may lie between the named ones.
        Assert.Equal(at.OrderBy(i => i), at);

        var log = File.ReadAllLines(Path.Combine(persistent, "OutLog.txt")).ToList();
        string[] logOrder = { "SDK>>>>>初始化IronSource广告S", "AF : first_enterhome", "第1关，开始游戏", "AF : level1_cmp", "SDK>>>>>退出游戏" };
        var logAt = logOrder.Select(l => IndexOf(log, l)).ToArray();
        Assert.Equal(logAt.OrderBy(i => i), logAt);
        // Matched by its start only, because the duration that follows differs from run to run.
        Assert.Contains(log, l => l.StartsWith("SDK>>>>><color=orange>本次游戏时长:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheConsoleShowsTheAnalyticsEventLinesOnlyWhenVerbose(bool verbose)
    {
        string[] args = ["--headless", "--frames", "30", "--data-dir", TestApp.NewDataDirectory()];
        Assert.Equal(0, TowerRun.Desktop.Tests.Window.TowerrunProcess.Run(verbose ? [.. args, "--verbose"] : args, out string output));
        Assert.Equal(verbose, output.Contains("AF : first_enterhome", StringComparison.Ordinal));
        // The analytics adapter logs its events at error level: with --verbose those lines show, and they are the only errors.
        var errors = output.Split('\n').Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).ToList();
        // Verbose must show the event as an error line and no error without the analytics prefix;
        // otherwise no line may start with [Error].
        if (verbose)
        {
            Assert.Contains("[Error] AF : first_enterhome", errors);
            Assert.All(errors, l => Assert.StartsWith("[Error] " + GameAnalytics.LogPrefix, l));
        }
        else Assert.Empty(errors);
    }

    [Theory]
    [InlineData("ok", AdNetworkMode.Ok)]
    [InlineData("nofill", AdNetworkMode.NoFill)]
    [InlineData("fail", AdNetworkMode.Fail)]
    public void TheAdsFlagPicksHowTheAdNetworkAnswers(string value, AdNetworkMode mode) =>
        Assert.Equal(mode, CommandLine.Parse(new[] { "--ads", value }).Ads);

    [Fact]
    public void HelpNamesTheTestMenuAndTheAdsFlag()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, output, new StringWriter()));
        Assert.Contains("framework-demo: the menu of test scenes", output.ToString());
        Assert.Contains("--ads ok|nofill|fail", output.ToString());
    }

    [Fact]
    public void AnUnknownAdsAnswerIsAMistake() =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--ads", "sometimes" }));
}
