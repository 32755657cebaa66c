using System.Security.Cryptography;
using Xunit.Abstractions;
using System.Text;
using System.Text.Json;
using TowerRun.Desktop.Tests.Window;
using TowerRun.Engine.Testing;
using TowerRun.Game;

namespace TowerRun.Desktop.Tests;

/// <summary>
/// The built program, killed (SIGKILL) at seeded moments while the bot plays and saves, including between a
/// write and its rename: every relaunch finds every file readable and the level never below the last one saved.
/// TOWERRUN_CRASH_KILLS and TOWERRUN_CRASH_SEED make a longer or another run (the README gives the command).
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper log)
{
    static readonly int Kills = int.TryParse(Environment.GetEnvironmentVariable("TOWERRUN_CRASH_KILLS"), out int k) ? k : 6;
    static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("TOWERRUN_CRASH_SEED"), out int s) ? s : 1224;

    // The game's own random source follows the test's seed, so a failing run can be repeated.
    static string[] Autoplay(string dir, int levels) =>
        ["--headless", "--autoplay", "--levels", levels.ToString(), "--data-dir", dir, "--seed", Seed.ToString()];

    [Fact]
    public void KilledAtAnyMomentTheNextStartFindsEveryFileReadableAndTheLevelNotBehind()
    {
        string dir = TestApp.NewDataDirectory();
        var random = new Random(Seed);
        int saved = 1;
        var tried = new Dictionary<string, int>();

        for (int run = 0; run < Kills; run++)
        {
            string how;
            if (random.Next(2) == 0)
            {
                // Stop inside a save: the temporary file is complete and flushed, the rename has not happened.
                int write = random.Next(1, 10);
                how = "between write and rename";
                using var p = TowerrunProcess.Start(Autoplay(dir, 3), env => env[CrashTestHooks.KillBeforeRename] = write.ToString());
                p.WaitForExit();
                AssertRelaunchedWhereSaved(p.Output, saved);
            }
            else
            {
                // Kill while it plays, right after it reports a level: saves and level loads are in flight then.
                int after = random.Next(1, 3);
                how = "while playing";
                using var p = TowerrunProcess.Start(Autoplay(dir, 3));
                p.WaitForOutputOrExit($"level {saved + after - 1} ");
                p.Kill();
                AssertRelaunchedWhereSaved(p.Output, saved);
            }
            tried[how] = tried.GetValueOrDefault(how) + 1;

            int level = AssertEveryFileReadable(dir);
            Assert.True(level >= saved, $"run {run} ({how}): level {level} after {saved} was saved");
            saved = level;
        }

        // A clean run on the same folder goes on from there.
        int code = TowerrunProcess.Run(Autoplay(dir, 1), out string output);
        Assert.True(code == 0, output);
        AssertRelaunchedWhereSaved(output, saved);
        Assert.True(AssertEveryFileReadable(dir) >= saved, output);
        Assert.Equal(Kills, tried.Values.Sum());
        log.WriteLine($"seed {Seed}: {string.Join(", ", tried.Select(t => $"{t.Value} killed {t.Key}"))}; level {saved} reached");
    }

    // A damaged save beside intact preferences: the game goes on from the preferences' progress, and a kill at any
    // of the first writes after that start (or while it plays) never sends the next start back to level 1.
    [Theory]
    [InlineData("at the first write")]
    [InlineData("at the second write")]
    [InlineData("at the third write")]
    [InlineData("while playing")]
    public void ADamagedSaveBesideIntactPreferencesGoesOnFromThemAndAKillDoesNotUndoIt(string when)
    {
        string dir = TestApp.NewDataDirectory();
        Assert.Equal(0, TowerrunProcess.Run(Autoplay(dir, 3), out string played));
        int reached = AssertEveryFileReadable(dir);
        Assert.True(reached >= 3, played);
        string save = Path.Combine(dir, "persistent", "gamedata.json");
        File.WriteAllText(save, "damaged");

        if (when == "while playing")
        {
            using var p = TowerrunProcess.Start(Autoplay(dir, 3));
            p.WaitForOutputOrExit($"level {reached} ");
            p.Kill();
            Assert.Contains("the progress the preferences hold is used", p.Output);
        }
        else
        {
            int write = Array.IndexOf(["at the first write", "at the second write", "at the third write"], when) + 1;
            using var p = TowerrunProcess.Start(Autoplay(dir, 3), env => env[CrashTestHooks.KillBeforeRename] = write.ToString());
            p.WaitForExit();
        }
        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(save)!, "gamedata.json.damaged-*"));
        Assert.Equal("damaged", File.ReadAllText(kept));
        File.Delete(kept);

        AssertEveryFileReadable(dir);
        int code = TowerrunProcess.Run(Autoplay(dir, 1), out string output);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("cannot be read", output);
        var first = System.Text.RegularExpressions.Regex.Match(output, @"^level (\d+) scene", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(first.Success && int.Parse(first.Groups[1].Value) >= reached, $"after level {reached} was reached: {output}");
        Assert.True(AssertEveryFileReadable(dir) > reached, output);
    }

    [Fact]
    public void EightProgramsOnOneFolderOnePlaysSevenExitWithTheLineAndTheSaveIsIntact()
    {
        string dir = TestApp.NewDataDirectory();
        var programs = new List<TowerrunProcess>();
        try
        {
            for (int i = 0; i < 8; i++)
                programs.Add(TowerrunProcess.Start(Autoplay(dir, 2), env => env[CrashTestHooks.Hold] = "1"));
            var holders = programs.FindAll(p => p.WaitForOutputOrExit(CrashTestHooks.HoldingLine));
            var holder = Assert.Single(holders);
            foreach (var p in programs)
            {
                if (p == holder) continue;
                Assert.Equal(2, p.WaitForExit());
                Assert.Equal(DataFolderLock.AlreadyRunningMessage(dir), p.Output.Trim());
            }

            holder.SendLine("go");
            Assert.Equal(0, holder.WaitForExit());
            Assert.Contains("level 2 scene 2: passed", holder.Output);
            Assert.Equal(3, AssertEveryFileReadable(dir));
        }
        finally
        {
            foreach (var p in programs) p.Dispose();
        }
    }

    // The run found no damaged file, and the first level it played (if it got that far) is the one saved last.
    static void AssertRelaunchedWhereSaved(string output, int saved)
    {
        Assert.DoesNotContain("cannot be read", output);
        Assert.DoesNotContain("could not be read", output);
        var first = System.Text.RegularExpressions.Regex.Match(output, @"^level (\d+) scene", System.Text.RegularExpressions.RegexOptions.Multiline);
        if (first.Success) Assert.Equal(saved, int.Parse(first.Groups[1].Value));
    }

    // Decodes every file the game keeps (as the game does, with the default key); returns the saved level.
    static int AssertEveryFileReadable(string dir)
    {
        string persistent = Path.Combine(dir, "persistent");
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*", SearchOption.AllDirectories));
        string prefs = Path.Combine(dir, "prefs.json");
        if (File.Exists(prefs)) JsonDocument.Parse(File.ReadAllBytes(prefs)).Dispose();
        foreach (var file in Directory.GetFiles(persistent, "ls_*.json")) JsonDocument.Parse(Decrypt(file)).Dispose();
        string save = Path.Combine(persistent, "gamedata.json");
        if (!File.Exists(save)) return 1;
        using var record = JsonDocument.Parse(Decrypt(save));
        Assert.Equal(JsonValueKind.Array, record.RootElement.GetProperty("cubeInfos").ValueKind);
        return record.RootElement.GetProperty("maxLevelIndex").GetInt32();
    }

    static string Decrypt(string file)
    {
        var bytes = File.ReadAllBytes(file);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(GameSettings.DefaultCipherKey);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(Encoding.ASCII.GetString(bytes, 3, bytes.Length - 3)), PaddingMode.PKCS7));
    }
}
