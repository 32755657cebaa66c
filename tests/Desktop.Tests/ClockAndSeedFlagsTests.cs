/*
 * Checks the seed, clock-offset and fixed-step flags, from parsing to their effect on a started
 * app. Parsed flags reach the app through ApplyTo, which TestApp runs as its configure step. The
 * offline-time test goes further: it starts the game at a set moment, then relaunches it at that
 * same moment with only the offset changed.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Game;
using TowerRun.Game.Content;

namespace TowerRun.Desktop.Tests;

/// <summary>--seed and --clock-offset reach the app the program starts.</summary>
public sealed class ClockAndSeedFlagsTests
{
    /// <summary>
    /// The rows cover both ways of writing a value, negative numbers, and a seed left out, which
    /// must stay at the test default.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "42" }, 42, 0.0)]
    [InlineData(new[] { "--seed=-7", "--clock-offset", "2.5" }, -7, 2.5)]
    [InlineData(new[] { "--clock-offset=-1" }, TestApp.DefaultSeed, -1.0)]
    public void Flags_set_the_apps_seed_and_clock_offset(string[] args, int seed, double hours)
    {
        using var t = TestApp.Start(configure: CommandLine.Parse(args).ApplyTo);
        Assert.Equal(seed, t.App.Seed);
        Assert.Equal(TimeSpan.FromHours(hours), t.App.Clock.Offset);
    }

    /// <summary>
    /// A seed must be a whole number. 1e9 is a number, but a TimeSpan holds only about 256 million
    /// hours.
    /// </summary>
    [Theory]
    [InlineData("--seed", "4.5")]
    [InlineData("--seed", "many")]
    [InlineData("--clock-offset", "three")]
    [InlineData("--clock-offset", "1e9")]
    public void Bad_values_are_command_line_errors(string flag, string value) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse([flag, value]));

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--fixed-step" }, true)]
    [InlineData(new[] { "--screenshot", "x.png" }, true)]
    public void A_screenshot_implies_the_fixed_step(string[] args, bool fixedStep) =>
        Assert.Equal(fixedStep, CommandLine.Parse(args).FixedStep);

    /// <summary>
    /// Sets the clock before the content is installed and level 1 opens, so the offline time is
    /// worked out against utc. Returns the app it was given, so the caller still owns it.
    /// </summary>
    static TestApp StartGame(TestApp t, DateTime utc)
    {
        t.App.Clock.Set(utc);
        t.AllowError(GameAnalytics.LogPrefix);
        GameContent.Install(t.App, GameSettings.Load(Path.Combine(t.DataDirectory, GameSettings.FileName), t.App.Log));
        t.App.Scenes.OpenNow("1");
        t.Step();
        return t;
    }

    [Fact]
    public void Clock_offset_3_starts_the_game_three_hours_after_it_was_closed()
    {
        var closedAt = new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc);
        var first = StartGame(TestApp.Start(configure: CommandLine.Parse([]).ApplyTo), closedAt);
        Assert.Equal(0, GameManager.instance.GetOfflineTimeToInt(TimeType.Minute));

        // The same moment on the machine's clock: only the flag moves the game's clock on.
        using var second = StartGame(first.Relaunch(CommandLine.Parse(["--clock-offset", "3"]).ApplyTo), closedAt);

        // The same three hours read as 3 in hours and 180 in minutes, and they are enough to open
        // the offline screen.
        Assert.Equal(3, GameManager.instance.GetOfflineTimeToInt(TimeType.Hour));
        Assert.Equal(180, GameManager.instance.GetOfflineTimeToInt(TimeType.Minute));
        Assert.True(GameManager.instance.offLineView.ActiveSelf);
    }
}
