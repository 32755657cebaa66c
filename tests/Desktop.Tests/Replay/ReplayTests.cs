using System.Text.RegularExpressions;
using TowerRun.Desktop.Replay;
using TowerRun.Desktop.Tests.Window;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Replay;

/// <summary>A recorded run plays back to the same final state; a file that cannot be played says so in one line.</summary>
public sealed class ReplayTests
{
    static (int Code, string Out, string Err) Run(params string[] args) => CommandLineTests.Run(args);

    static string FinalHash(string output)
    {
        var m = Regex.Match(output, StateHash.Label + " ([0-9a-f]{16})");
        Assert.True(m.Success, $"no final state hash in:\n{output}");
        return m.Groups[1].Value;
    }

    /// <summary>
    /// The bot plays a level, then three more are recorded from that progress: the replay starts from the saved
    /// files the recording began with, not from a fresh game.
    /// </summary>
    static (string File, string Hash, string DataDir) RecordThreeLevels()
    {
        string dir = TestApp.NewDataDirectory(), file = Path.Combine(dir, "run.replay");
        // Recorded too, so both runs leave their result screens with the confirm key.
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", dir, "--record", Path.Combine(dir, "first.replay")).Code);
        var (code, output, errors) = Run("--headless", "--autoplay", "--levels", "3", "--data-dir", dir, "--record", file);
        Assert.True(code == 0, errors);
        Assert.Contains("level 2 ", output);
        Assert.Contains("level 4 ", output);
        return (file, FinalHash(output), dir);
    }

    [Fact]
    public void AHeadlessRecordingOfThreeLevelsReplaysToTheSameFinalStateAndLeavesTheFolderAlone()
    {
        var (file, hash, dir) = RecordThreeLevels();
        string prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));

        var (code, output, errors) = Run("--headless", "--replay", file);

        Assert.True(code == 0, errors);
        Assert.Equal(hash, FinalHash(output));
        Assert.Contains("the same final state as the recording", output);
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [SkippableFact]
    public void TheSameRecordingReplaysToTheSameFinalStateInTheWindow()
    {
        TowerrunProcess.SkipWithoutDisplay();
        var (file, hash, _) = RecordThreeLevels();

        // Verbose: its lines as the levels go show it is alive however slowly the machine draws.
        int code = TowerrunProcess.Run(["--replay", file, "--verbose"], out var output);

        Assert.True(code == 0, output);
        Assert.Equal(hash, FinalHash(output));
    }

    public static readonly TheoryData<string, string> Unplayable = new()
    {
        { "truncated", "is damaged" },
        { "not gzip", "is damaged" },
        { "other build", "recorded by another build" },
        { "climbing name", "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AFileThatCannotBePlayedSaysSoInOneLine(string fault, string says)
    {
        string dir = TestApp.NewDataDirectory(), file = Path.Combine(dir, "bad.replay");
        var replay = new ReplayFile { Seed = 7 };
        replay.Frames.Add(new ReplayFrame(1f / 60f, 540, 960, default, null));
        if (fault == "other build") replay.Build = "0123456789abcdef";
        if (fault == "climbing name") replay.Files.Add(("../../outside.json", [1, 2, 3]));
        byte[] bytes = replay.ToBytes();
        if (fault == "truncated") bytes = bytes[..(bytes.Length / 2)];
        if (fault == "not gzip") bytes = "{\"seed\": 7}"u8.ToArray();
        File.WriteAllBytes(file, bytes);

        var (code, output, errors) = Run("--headless", "--replay", file);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Contains(says, errors);
        Assert.False(File.Exists(Path.Combine(dir, "..", "..", "outside.json")));
    }
}
