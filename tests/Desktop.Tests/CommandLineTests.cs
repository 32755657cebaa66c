/*
 * Runs the program's entry point in this process and checks its exit code, its two output streams
 * and the files it leaves. Run is the shared way in, also for the bot tests, and ReadDump reads
 * the state file that --dump-state writes. Tests that need earlier progress make it first, by a
 * previous run or by writing a save into the same data folder. One test starts the built program
 * as a separate process instead, and the later ones check that protected files and a folder in use
 * are left alone.
 */
using System.Diagnostics;
using System.Text.Json;
using tavik;
using TowerRun.Engine.Testing;
using TowerRun.Game;
using TowerRun.Game.Content;

namespace TowerRun.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>Runs the program in this process, with its output and errors collected.</summary>
    internal static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The document is left open on purpose: disposing it would make the returned element
    /// unreadable.
    /// </summary>
    static JsonElement ReadDump(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    /// <summary>
    /// The rows cover unknown flags, missing or unusable values, a value on a plain switch, stray
    /// words, and flags that need or exclude one another. For example, --levels is refused without
    /// --autoplay, and --window is refused together with --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames=-5")]
    [InlineData("--headless=yes")]
    [InlineData("--data-dir")]
    [InlineData("--scene", "")]
    [InlineData("stray")]
    [InlineData("--headless", "--scene", "99")]
    [InlineData("--headless", "--settings", "/nonexistent/settings.json")]
    [InlineData("--headless", "--settings", "/tmp")]
    [InlineData("--autoplay")]
    [InlineData("--headless", "--levels", "3")]
    [InlineData("--headless", "--autoplay", "--bot", "gold")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--headless", "--bench-render")]
    [InlineData("--headless", "--autoplay", "--frames", "10")]
    [InlineData("--bench-render", "--dump-state", "state.json")]
    [InlineData("--bench-level", "30")]
    [InlineData("--bench-render", "--bench-level", "0")]
    [InlineData("--bench-render", "--bench-level", "30", "--scene", "1")]
    [InlineData("--store-pictures", "pictures", "--headless")]
    [InlineData("--store-pictures", "pictures", "--frames", "10")]
    [InlineData("--window", "big")]
    [InlineData("--window", "20x20")]
    [InlineData("--headless", "--window", "600x800")]
    [InlineData("--headless", "--replay", "/nonexistent/run.replay")]
    [InlineData("--headless", "--replay", "/nonexistent/run.replay", "--data-dir", "/tmp")]
    [InlineData("--headless", "--replay", "/nonexistent/run.replay", "--record", "/tmp/other.replay")]
    [InlineData("--headless", "--bench-replay", "3")]
    [InlineData("--headless", "--replay", "/nonexistent/run.replay", "--bench-replay", "0")]
    public void BadCommandLineGivesOneLineAndExitCode2(params string[] args)
    {
        // Rows that name a scene get a folder of their own, so they stay away from the default
        // data folder however far the program gets.
        if (Array.IndexOf(args, "--scene") >= 0) args = [.. args, "--data-dir", TestApp.NewDataDirectory()];

        var (code, output, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The final newline is trimmed first, or the split would count an empty second line.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("towerrun: ", errors);
    }

    [Fact]
    public void HelpListsEveryFlag()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        foreach (var flag in new[] { "--data-dir", "--headless", "--frames", "--scene", "--dump-state", "--settings", "--offline", "--verbose", "--seed", "--clock-offset", "--fixed-step", "--help",
                     "--window", "--record", "--replay", "--store-pictures", "--bench-replay", "--version" })
            Assert.Contains(flag, output);
        // The controls too.
        foreach (var control in new[] { "Left/Right, A/D", "Space, Enter", "Esc, P", "F11", "F12", "gamepad" })
            Assert.Contains(control, output);
    }

    [Fact]
    public void VersionIsTheOneOfDirectoryBuildProps()
    {
        // Climbs from the test binaries to the nearest folder holding the props file, so the depth
        // of the build output does not matter. The tests have to run from somewhere below that
        // folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        // Single also demands exactly one Version element in the file.
        string version = System.Xml.Linq.XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;

        var (code, output, _) = Run("--version");

        Assert.Equal(0, code);
        Assert.Equal($"towerrun {version}\n", output);
    }

    [Fact]
    public void ParsesValuesInBothForms()
    {
        // Only the first equals sign separates flag and value, so "/tmp/x=y" keeps its own.
        var c = CommandLine.Parse(["--frames=12", "--scene", "Skin", "--data-dir=/tmp/x=y", "--offline", "--headless"]);

        Assert.Equal((12, "Skin", "/tmp/x=y", true, true), (c.Frames, c.Scene, c.DataDir, c.Offline, c.Headless));
    }

    [Fact]
    public void FreshRunSavesAndDumpsLevelOneAndASecondRunKeepsIt()
    {
        string dir = TestApp.NewDataDirectory();
        string dump = Path.Combine(dir, "state.json");

        // The second pass starts on the folder the first one left and must end in the same state.
        // No bot plays, so 600 frames leave the level unpassed and both level counters at 1.
        for (int run = 0; run < 2; run++)
        {
            var (code, _, errors) = Run("--headless", "--frames", "600", "--data-dir", dir, "--dump-state", dump);
            Assert.True(code == 0, errors);

            var state = ReadDump(dump);
            Assert.Equal("1", state.GetProperty("scene").GetString());
            Assert.Equal(1, state.GetProperty("preferences").GetProperty(PrefKeys.LevelIndex).GetInt32());
            Assert.Equal(1, state.GetProperty("preferences").GetProperty(PrefKeys.TotalIndex).GetInt32());
            Assert.True(state.GetProperty("screens").GetProperty("gameView").GetBoolean());
            Assert.False(state.GetProperty("screens").GetProperty("passView").GetBoolean());
            Assert.Equal(JsonValueKind.String, state.GetProperty("preferences").GetProperty(PrefKeys.LastTime).ValueKind);
        }
        using var check = TestApp.Start(dir);
        // The program ran without a settings file, so its save is under the default key, which has
        // to be set before the file is read.
        TavikUtil.Crypto.SetKey(GameSettings.DefaultCipherKey);
        var saved = TavikUtil.Instance.ReadFromPersistentData<GameDataJson>("gamedata.json");
        Assert.Equal((1, 1), (saved.currentLevelIndex, saved.maxLevelIndex));
    }

    /// <summary>
    /// A null means that no screen takes input yet. The property must still be in the dump as a
    /// JSON null, since GetProperty throws when it is missing.
    /// </summary>
    [Theory]
    [InlineData(5, null)]           // the level's black overlay still fades out
    [InlineData(60, "1/gameView")]
    public void TheStateDumpSaysWhichScreenTakesInput(int frames, string ready)
    {
        string dir = TestApp.NewDataDirectory(), dump = Path.Combine(dir, "state.json");
        var (code, _, errors) = Run("--headless", "--frames", frames.ToString(), "--data-dir", dir, "--dump-state", dump);
        Assert.True(code == 0, errors);
        Assert.Equal(ready, ReadDump(dump).GetProperty("readyForInput").GetString());
    }

    [Fact]
    public void RunContinuesTheSavedLevelAndTheSettingsKeyReadsItsFiles()
    {
        string dir = TestApp.NewDataDirectory();
        string settings = Path.Combine(dir, "other-settings.json");
        File.WriteAllText(settings, "{\"cipherKey\":\"0123456789abcdef0123456789ABCDEF\"}");
        // Writes a save under the key from the settings file, then closes this app before the
        // program opens the folder. The program can only come up with level 7 and 300 gold if
        // --settings gives it the same key.
        using (var seed = TestApp.Start(dir))
        {
            GameContent.Install(seed.App, GameSettings.Load(settings, seed.App.Log));
            // The false in both entries means owned, since isUnlock is true while an item is still
            // locked.
            TavikUtil.Instance.WriteToPersistentData("gamedata.json", new GameDataJson(300, 7, 7, 0, 0, [new SKinJson(1, 1, false)], [new SKinJson(0, 1, false)]), false);
        }
        string dump = Path.Combine(dir, "state.json");

        var (code, _, errors) = Run("--headless", "--frames", "30", "--data-dir", dir, "--settings", settings, "--dump-state", dump);

        Assert.True(code == 0, errors);
        var state = ReadDump(dump);
        Assert.Equal("7", state.GetProperty("scene").GetString());
        Assert.Equal(300, state.GetProperty("preferences").GetProperty(PrefKeys.gold).GetInt32());
    }

    [Fact]
    public void SceneFlagOpensThatSceneFirst()
    {
        string dir = TestApp.NewDataDirectory();
        string dump = Path.Combine(dir, "state.json");

        var (code, _, errors) = Run("--headless", "--frames", "5", "--data-dir", dir, "--scene", "Skin", "--dump-state", dump);

        Assert.True(code == 0, errors);
        var state = ReadDump(dump);
        Assert.Equal("Skin", state.GetProperty("scene").GetString());
        // The game's screens belong to level scenes, so here the dump holds an empty object.
        Assert.Empty(state.GetProperty("screens").EnumerateObject());
    }

    [Fact]
    public void AutoplayPlaysTheAskedLevelsThroughTheRealFlowAndKeepsTheProgress()
    {
        string dir = TestApp.NewDataDirectory();
        string dump = Path.Combine(dir, "state.json");

        var (code, output, errors) = Run("--headless", "--autoplay", "--levels", "2", "--data-dir", dir, "--dump-state", dump);

        Assert.True(code == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^level 1 scene 1: passed cubes=\d+ coins=\d+ x\d+ gold=\d+ frames=\d+", lines[0]);
        Assert.StartsWith("level 2 scene 2: passed", lines[1]);
        // The total starts at 1 and goes up by one for each passed level, so two levels leave it
        // at 3.
        Assert.Equal(3, ReadDump(dump).GetProperty("preferences").GetProperty(PrefKeys.TotalIndex).GetInt32());
    }

    [Fact]
    public void BuiltProgramRunsHeadlessAndExitsCleanly()
    {
        string dir = TestApp.NewDataDirectory();
        string dump = Path.Combine(dir, "state.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "towerrun.dll"), "--headless", "--frames", "600", "--data-dir", dir, "--dump-state", dump })
            start.ArgumentList.Add(a);

        using var p = Process.Start(start)!;
        // Reads before waiting: a child that fills the error pipe stops until someone reads it,
        // and the wait would then never end.
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.True(p.ExitCode == 0, errors);
        Assert.True(File.Exists(Path.Combine(dir, "persistent", "gamedata.json")));
        Assert.Equal(1, ReadDump(dump).GetProperty("preferences").GetProperty(PrefKeys.LevelIndex).GetInt32());
    }

    /// <summary>
    /// Pairs four flags with ten kinds of path and drops one pair, which leaves 39 rows. The
    /// dropped pair is --store-pictures with a folder, because a folder is what that flag takes.
    /// </summary>
    public static TheoryData<string, string> OutputRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var flag in new[] { "--dump-state", "--record", "--screenshot", "--store-pictures" })
            foreach (var what in new[] { "a folder", "a device", "the save", "the preferences", "the settings", "the lock", "a link to the save",
                         "the save through a linked data folder", "the save through a linked parent folder", "inside a file" })
                if (!(flag == "--store-pictures" && what == "a folder")) rows.Add(flag, what);
        return rows;
    }

    // Every output flag goes through the same guard before anything is played: nothing in the data folder changes.
    [Theory, MemberData(nameof(OutputRows))]
    public void AnOutputFlagRefusesAPathItMustNotReplace(string flag, string what)
    {
        // Lays out a data folder whose save and settings hold known text, so any write to them
        // shows. The links reach the save by other names: a link to the file itself, one to the
        // whole data folder, and one to the folder the save is in.
        string dir = TestApp.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(dir, "persistent"));
        string save = Path.Combine(dir, "persistent", "gamedata.json");
        File.WriteAllText(save, "kept");
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{}");
        string other = TestApp.NewDataDirectory();
        string link = Path.Combine(other, "state.json");
        File.CreateSymbolicLink(link, save);
        string linkedData = dir + ".link", linkedParent = Path.Combine(other, "up");
        Directory.CreateSymbolicLink(linkedData, dir);
        Directory.CreateSymbolicLink(linkedParent, Path.Combine(dir, "persistent"));
        // --store-pictures takes a folder, so in the two linked-folder cases it gets the folder
        // holding the save, where the other flags get the save itself. The last arm is "inside a
        // file": a path below the save, which can't exist because the save is not a folder.
        string path = what switch
        {
            "a folder" => other,
            "a device" => "/dev/null",
            "the save" => save,
            "the preferences" => Path.Combine(dir, "prefs.json"),
            "the settings" => Path.Combine(dir, GameSettings.FileName),
            "the lock" => Path.Combine(dir, DataFolderLock.FileName),
            "a link to the save" => link,
            "the save through a linked data folder" => Path.Combine(dir, "persistent", flag == "--store-pictures" ? "" : "gamedata.json"),
            "the save through a linked parent folder" => flag == "--store-pictures" ? linkedParent : Path.Combine(linkedParent, "gamedata.json"),
            _ => Path.Combine(save, "out"),
        };
        // Here --data-dir names the link while the output path names the real folder. The two
        // texts differ though they lead to the same file, so comparing the paths as written would
        // miss it.
        string data = what == "the save through a linked data folder" ? linkedData : dir;
        // Each flag is put in a command line that is valid apart from the path, so the refusal can
        // only come from the path. Screenshots and store pictures are not allowed with --headless;
        // the other two flags run with the bot.
        string[] args = flag switch
        {
            "--screenshot" => ["--frames", "5", "--data-dir", data, flag, path],
            "--store-pictures" => ["--data-dir", data, flag, path],
            _ => ["--headless", "--autoplay", "--data-dir", data, flag, path],
        };

        var (code, output, errors) = Run(args);

        Assert.Equal((2, ""), (code, output));
        // The message has to name the flag, which tells this refusal from other errors that also
        // exit with 2.
        Assert.StartsWith($"towerrun: {flag} ", errors);
        Assert.Single(errors.Trim().Split('\n'));
        Assert.Equal("kept", File.ReadAllText(save));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, GameSettings.FileName)));
        // No preferences file was there before, so its absence shows that the program stopped
        // before the game stored anything.
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
        // As root a rename would have put a regular file in the device's place.
        if (what == "a device") Assert.False(TowerRun.Engine.Platform.LimitedFile.IsRegularFile("/dev/null"));
    }

    [Fact]
    public void ASecondProgramOnAHeldDataFolderSaysSoAndExits2()
    {
        string dir = TestApp.NewDataDirectory();
        // Holds the folder's lock in the test itself for the length of the block, standing for a
        // program that is already running.
        using (var held = DataFolderLock.TryTake(dir, out bool heldByOther))
        {
            Assert.False(heldByOther);
            var (code, output, errors) = Run("--headless", "--frames", "5", "--data-dir", dir);
            Assert.Equal((2, ""), (code, output));
            Assert.Equal($"TowerRun is already running with the data folder {dir}\n", errors.Replace("\r\n", "\n"));
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
        }
        // The same command works once the lock is released, so the refusal came from the lock and
        // left nothing behind that blocks a later start.
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", dir).Code);
    }

    // A link at the lock's name is never followed (a dangling one would create its target elsewhere).
    [Fact]
    public void ALinkInPlaceOfTheLockIsMovedAsideAndItsTargetNeverMade()
    {
        string dir = TestApp.NewDataDirectory();
        // The target is in another folder and does not exist, so opening the lock through the link
        // would create it there.
        string target = Path.Combine(TestApp.NewDataDirectory(), "made-by-the-lock");
        File.CreateSymbolicLink(Path.Combine(dir, DataFolderLock.FileName), target);

        var (code, _, errors) = Run("--headless", "--frames", "5", "--data-dir", dir);

        Assert.True(code == 0, errors);
        Assert.False(File.Exists(target));
        // The old link must be kept under exactly one ".damaged-" name and still point at the
        // target. Listing file system entries finds the link itself, even though it leads nowhere.
        Assert.Equal(target, new FileInfo(Assert.Single(Directory.GetFileSystemEntries(dir, DataFolderLock.FileName + ".damaged-*"))).LinkTarget);
        // LinkTarget is null for anything that is not a link, so the lock's own name no longer
        // leads elsewhere.
        Assert.Null(new FileInfo(Path.Combine(dir, DataFolderLock.FileName)).LinkTarget);
    }

    /// <summary>
    /// The Skin scene is not a level, so the bot finds nothing to play. That has to count as a
    /// failure, or a script would take a run without any level for a good one.
    /// </summary>
    [Fact]
    public void AutoplayThatOpensNoLevelExitsNonZero()
    {
        var (code, output, _) = Run("--headless", "--autoplay", "--scene", "Skin", "--data-dir", TestApp.NewDataDirectory());

        Assert.NotEqual(0, code);
        Assert.Contains("no level scene opened", output);
    }
}
