/*
 * Plays the game headless through the program's own command line and judges it by the output and
 * by the data folder it leaves. Every test takes a new folder; where runs share one, the earlier
 * run makes the progress or recording that the later one needs, so their order matters. Levels
 * turns the output into the level numbers played, and Gold reads the stored total between runs.
 */
using System.Text.RegularExpressions;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game;

namespace TowerRun.Desktop.Tests;

/// <summary>The bot through the real program: every way it is started leads through the levels asked for.</summary>
[Collection(Replay.InProcessReplays.Name)]
public sealed class BotRunTests
{
    static (int Code, string Out, string Err) Run(params string[] args) => CommandLineTests.Run(args);

    /// <summary>
    /// Takes N from each line that starts with "level N scene", in output order, so a skipped,
    /// repeated or swapped level breaks the comparison. Multiline lets ^ match at every line start.
    /// </summary>
    static List<int> Levels(string output) =>
        Regex.Matches(output, @"^level (\d+) scene", RegexOptions.Multiline).Select(m => int.Parse(m.Groups[1].Value)).ToList();

    // A bonus video on a passed level used to end with the fail screen when the tower settled meanwhile.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void WithVideosTheBotGoesOnFromAFreshInstallLevelByLevel(int seed)
    {
        var (code, output, errors) = Run("--headless", "--autoplay", "--levels", "12", "--bot-videos", "--seed", seed.ToString(), "--data-dir", TestApp.NewDataDirectory());

        Assert.True(code == 0, errors + output);
        Assert.Equal(Enumerable.Range(1, 12), Levels(output));
    }

    [Fact]
    public void TheBotCollectsTheOfflineEarningsAndPlaysOn()
    {
        string dir = TestApp.NewDataDirectory();
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", dir).Code);
        int gold = Gold(dir);

        // The first run passed level 1, so this one plays 2 and 3, with the clock five hours
        // ahead.
        var (code, output, errors) = Run("--headless", "--autoplay", "--levels", "2", "--clock-offset", "5", "--data-dir", dir);

        Assert.True(code == 0, errors + output);
        Assert.Equal([2, 3], Levels(output));
        // A lower bound, because coins from the two levels come on top of the offline amount for
        // five hours.
        Assert.True(Gold(dir) >= gold + GameManager.OfflineAmount(5, 0), $"gold {Gold(dir)} after {gold}");
    }

    // Interstitials come up from the fourth level: a recording leaves them as the bot does, through their buttons.
    [Theory]
    [InlineData("a fresh install")]
    [InlineData("a saved game")]
    public void ARecordedBotRunGoesOnPastTheInterstitialsAndReplaysTheSame(string from)
    {
        string dir = TestApp.NewDataDirectory(), file = Path.Combine(dir, "run.replay");
        if (from == "a saved game") Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", dir).Code);
        // With level 1 already passed, six levels run from 2 to 7; a fresh install runs from 1 to
        // 6.
        int first = from == "a saved game" ? 2 : 1;

        var (code, output, errors) = Run("--headless", "--autoplay", "--levels", "6", "--data-dir", dir, "--record", file);

        Assert.True(code == 0, errors + output);
        Assert.Equal(Enumerable.Range(first, 6), Levels(output));
        var (replayed, replayOutput, replayErrors) = Run("--headless", "--replay", file);
        Assert.True(replayed == 0, replayErrors);
        Assert.Contains("the same final state as the recording", replayOutput);
    }

    static int Gold(string dir)
    {
        var prefs = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName), new DebugLog { Sink = null });
        prefs.Load();
        return prefs.GetInt(PrefKeys.gold);
    }
}
