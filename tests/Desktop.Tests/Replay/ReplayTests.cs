/*
 * Drives the game's command line to record runs, replay them and compare the final state hash each
 * run prints. RecordThreeLevels makes the recording that the headless and the windowed replay
 * share, and FinalHash takes the hash out of the output. The failure tests write broken or
 * oversized files, partly through MakeHostile, and expect exit code 2, nothing on standard output
 * and one error line. The last tests look at what a recording carries and at the temporary folders
 * a replay uses.
 */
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
        // The label must be followed by exactly the form the hash is printed in, 16 lowercase hex
        // digits; if it appears more than once, the first match counts.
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
        // Level 2 first and level 4 last show that this run continued from the progress saved by
        // the one before. The trailing space keeps "level 2" from matching "level 20".
        Assert.Contains("level 2 ", output);
        Assert.Contains("level 4 ", output);
        return (file, FinalHash(output), dir);
    }

    [Fact]
    public void AHeadlessRecordingOfThreeLevelsReplaysToTheSameFinalStateAndLeavesTheFolderAlone()
    {
        var (file, hash, dir) = RecordThreeLevels();
        // Read after the recording and before the replay, so any write by the replay to the
        // recorded folder's preferences shows up as a difference.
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
        // Comes first so that a machine without a display skips before the slow recording is made.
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
        // A wrong build or file name has to go in before ToBytes packs the replay, while the
        // faults below damage the packed bytes.
        if (fault == "other build") replay.Build = "0123456789abcdef";
        if (fault == "climbing name") replay.Files.Add(("../../outside.json", [1, 2, 3]));
        byte[] bytes = replay.ToBytes();
        if (fault == "truncated") bytes = bytes[..(bytes.Length / 2)];
        if (fault == "not gzip") bytes = "{\"seed\": 7}"u8.ToArray();
        File.WriteAllBytes(file, bytes);

        var (code, output, errors) = Run("--headless", "--replay", file);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The final newline is trimmed first, as splitting would otherwise yield an extra empty
        // entry.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Contains(says, errors);
        Assert.False(File.Exists(Path.Combine(dir, "..", "..", "outside.json")));
    }

    // Hostile replay files, each of which must end in one line without reading or unpacking beyond the limits.
    public static TheoryData<string> Hostile()
    {
        var rows = new TheoryData<string>
        {
            "bomb: endless zeros", "bomb: a text claiming 2 GB", "bomb: saved files beyond the unpacked limit", "bomb: a cut file claiming 4 hours of frames",
            "fifo", "device", "folder", "larger than a replay",
        };
        // Cuts run from 1/40 to 39/40, so the file is never whole; with the eight named cases that
        // makes 47 rows.
        for (int cut = 1; cut < 40; cut++) rows.Add("cut at " + cut + "/40");
        return rows;
    }

    [Theory, MemberData(nameof(Hostile))]
    public void AHostileReplayFileEndsInOneLineWithinTheReadersLimits(string what)
    {
        string dir = TestApp.NewDataDirectory(), file = Path.Combine(dir, "hostile.replay");
        MakeHostile(file, what);
        // Counts managed allocations of this thread only, so it measures the work Run does on the
        // calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var (code, output, errors) = Run("--headless", "--replay", file);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((2, ""), (code, output));
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        // The budget is 200 MB, less than the 256 MB of saved files one case holds, so unpacking
        // that file in full breaks it.
        Assert.True(allocated < 200L << 20, $"{what}: {allocated >> 20} MB allocated");
    }

    /// <summary>
    /// Three kinds of input are made here: a valid replay cut short, paths that are not ordinary
    /// replay files, and gzip streams written field by field.
    /// </summary>
    static void MakeHostile(string file, string what)
    {
        if (what.StartsWith("cut at ", StringComparison.Ordinal))
        {
            var replay = new ReplayFile { Seed = 7, FinalHash = "0123456789abcdef" };
            replay.Files.Add(("prefs.json", "{\"gold\":{\"int\":5}}"u8.ToArray()));
            for (int i = 0; i < 600; i++) replay.Frames.Add(new ReplayFrame(1f / 60f, 540, 960, default, null));
            byte[] whole = replay.ToBytes();
            // "cut at 13/40" gives n = 13, so a replay of 1000 bytes keeps its first 325.
            int n = int.Parse(what[7..what.IndexOf('/')]);
            File.WriteAllBytes(file, whole[..(whole.Length * n / 40)]);
            return;
        }
        switch (what)
        {
            case "fifo":
                // Nothing ever writes to this pipe, so a reader that simply opened it would wait
                // forever. The case needs the mkfifo command.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [file])) p.WaitForExit();
                return;
            // Reading through this link yields zeros without end, so waiting for the end of the
            // file would never finish.
            case "device": File.CreateSymbolicLink(file, "/dev/zero"); return;
            case "folder": Directory.CreateDirectory(file); return;
            case "larger than a replay":
                // SetLength gives the file its 17 MB without writing any content.
                using (var fs = File.Create(file)) fs.SetLength(17L << 20);
                return;
        }
        using var gz = new System.IO.Compression.GZipStream(File.Create(file), System.IO.Compression.CompressionLevel.Fastest);
        // Disposal runs in reverse order, writer before gzip stream, so each early return below
        // still leaves a completed gzip file.
        using var w = new BinaryWriter(gz);
        var zeros = new byte[1 << 20];
        if (what == "bomb: endless zeros")
        {
            // 100 MB of zeros pack into a small file, so its size on disk does not give it away.
            for (int i = 0; i < 100; i++) w.Write(zeros);
            return;
        }
        w.Write("TOWERRUN-REPLAY");
        w.Write(1);
        if (what == "bomb: a text claiming 2 GB")
        {
            // BinaryWriter puts a 7-bit encoded byte count before each string. This one claims
            // 2,147,483,647 bytes where the build text belongs, with only 100 MB following.
            w.Write7BitEncodedInt(int.MaxValue);
            for (int i = 0; i < 100; i++) w.Write(zeros);
            return;
        }
        // From here the fields must keep the reader's order and widths: an int takes 4 bytes, a
        // long 8 and a bool 1. A change in the replay format has to be repeated here, or these
        // cases fail early and no longer reach the limits they are meant to test.
        w.Write(ReplayFile.CurrentBuild);
        w.Write(7);
        w.Write(0L);
        w.Write(0L);
        w.Write("");
        w.Write(false);
        w.Write("");
        if (what == "bomb: saved files beyond the unpacked limit")
        {
            // 256 entries of name, length and 1 MB of content come to 256 MB unpacked.
            w.Write(256);
            for (int i = 0; i < 256; i++)
            {
                w.Write("persistent/ls_" + i + ".json");
                w.Write(zeros.Length);
                w.Write(zeros);
            }
            return;
        }
        w.Write(0);
        // After zero saved files comes a count of 864,000 frames, four hours at 60 a second,
        // backed by just 1 MB of data.
        w.Write(60 * 60 * 60 * 4);
        w.Write(zeros);
    }

    [Fact]
    public void ARecordingCarriesNoSecretAndStillReplaysASaveMadeUnderACustomKey()
    {
        string dir = TestApp.NewDataDirectory(), file = Path.Combine(dir, "run.replay");
        const string key = "0123456789abcdef0123456789ABCDEF", password = "hunter2-secret-pass";
        // The settings must be in the folder before the first run, so that its save is already
        // made under this key.
        File.WriteAllText(Path.Combine(dir, tavik.GameSettings.FileName),
            $"{{\"cipherKey\":\"{key}\",\"mail\":{{\"host\":\"mail.example.org\",\"account\":\"me\",\"password\":\"{password}\"}}}}");
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", dir).Code);
        var (code, output, errors) = Run("--headless", "--autoplay", "--levels", "1", "--data-dir", dir, "--record", file);
        Assert.True(code == 0, errors);
        // Starting at level 2 proves that the recorded run could read the save the unrecorded run
        // left.
        Assert.Contains("level 2 ", output);

        var replay = ReplayFile.Read(file);
        // All the carried files are joined into one text, so a value from the settings is found
        // whichever file it ended up in.
        string carried = string.Concat(replay.Files.Select(f => System.Text.Encoding.UTF8.GetString(f.Bytes)));
        Assert.DoesNotContain(key, carried);
        Assert.DoesNotContain(password, carried);
        Assert.DoesNotContain("mail.example.org", carried);
        Assert.Contains(ReplaySettings.CustomKeyMarker, carried);

        var (replayed, replayOutput, replayErrors) = Run("--headless", "--replay", file);
        Assert.True(replayed == 0, replayErrors);
        Assert.Equal(FinalHash(output), FinalHash(replayOutput));
    }

    [Fact]
    public void TheFolderOfAReplayIsRemovedAfterAFailedRunAndOneAKilledRunLeftIsRemovedByTheNext()
    {
        // The number in the folder name is a process id, as the search at the end of this test
        // shows. One this high should belong to no running process, so the folder looks abandoned.
        string left = Path.Combine(Path.GetTempPath(), $"towerrun-replay-{int.MaxValue - 1}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(left, "persistent"));
        string dir = TestApp.NewDataDirectory(), file = Path.Combine(dir, "damaged-settings.replay");
        var replay = new ReplayFile { Seed = 7 };
        // The replay itself is well formed; only the settings file inside it is not JSON, so the
        // run fails on its contents.
        replay.Files.Add((tavik.GameSettings.FileName, "{ not json"u8.ToArray()));
        replay.Frames.Add(new ReplayFrame(1f / 60f, 540, 960, default, null));
        File.WriteAllBytes(file, replay.ToBytes());

        var (code, _, errors) = Run("--headless", "--replay", file);

        Assert.Equal(2, code);
        Assert.Contains("is damaged", errors);
        Assert.False(Directory.Exists(left));
        // Searching by this process's own id works because Run plays the replay inside the test
        // process.
        Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), $"towerrun-replay-{Environment.ProcessId}-*"));
    }
}
