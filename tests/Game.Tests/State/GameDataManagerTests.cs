/*
 * Checks how GameDataManager moves a game between the save file, its record in memory and the
 * preference store. GetGameData reads the file into a record, or gives the new-game record when
 * the file is absent or unusable; SaveGameData copies five preference values and the two item
 * lists back to the file. Opening a scene puts the record's counters into the preferences, so
 * tests change a counter by setting its preference and then saving. Relaunch stands for closing
 * the game and starting it again on what the last run left on disk.
 */
using tavik;
using TowerRun.Engine.Platform;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

public sealed class GameDataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the cases share no app.
    /// Tests that relaunch assign the new app back to this field, and Dispose then closes that one.
    /// </summary>
    GameTestApp app = GameTestApp.Start(scene: null);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so after a relaunch the checks go to
    /// the manager of the running app.
    /// </summary>
    static GameDataManager Data => GameDataManager.instance;

    /// <summary>
    /// The new-game record has both levels at 1, the other counters at 0 and eight items per list,
    /// numbered from 1. The isUnlock flag is false for item 1 and true for items 2 to 8, so a test
    /// that needs a visible change sets the flag of a later item to false.
    /// </summary>
    static void AssertNewGame(GameDataJson r)
    {
        Assert.Equal((0, 1, 1, 0, 0), (r.gold, r.currentLevelIndex, r.maxLevelIndex, r.cubeLevel, r.outLineLevel));
        foreach (var (list, type) in new[] { (r.cubeInfos, 1), (r.roleInfos, 0) })
        {
            Assert.Equal(8, list.Count);
            for (int n = 1; n <= 8; n++)
                Assert.Equal((type, n, n != 1), (list[n - 1].skinType, list[n - 1].itemIndex, list[n - 1].isUnlock));
        }
    }

    [Fact]
    public void FreshInstallGivesTheNewGameRecordOnItsSurvivingObject()
    {
        var data = Data;
        var r = data.GetGameData();

        AssertNewGame(r);
        Assert.False(data.PlayFromLastStatus);
        // The manager and the record share one list object, so a change made through either is
        // seen by both.
        Assert.Same(data.cubeInfos, r.cubeInfos);
        // Reading alone must not create a save file; PlayFromLastStatus is false for the same
        // reason, as nothing was loaded.
        Assert.False(File.Exists(app.SavePath));
        Assert.Equal("GameData", data.Name);
        Assert.Same(app.App.Scenes.PersistentScene, data.SceneObject.Scene);
        Assert.Same(data, GameDataManager.instance);
    }

    [Fact]
    public void SaveCopiesTheFiveValuesWithDefaultsForMissingKeysAndLoadReadsThemBack()
    {
        // Only three of the five keys are set. The gold and current level keys are left out on
        // purpose, and the save must fill them with 0 and 1.
        app.Prefs.SetInt(PrefKeys.TotalIndex, 9);
        app.Prefs.SetInt(PrefKeys.cubeNum, 3);
        app.Prefs.SetInt(PrefKeys.offLine, 2);
        Data.cubeInfos[4].isUnlock = false;

        Data.SaveGameData();

        var saved = app.ReadSave();
        Assert.Equal((0, 1, 9, 3, 2), (saved.gold, saved.currentLevelIndex, saved.maxLevelIndex, saved.cubeLevel, saved.outLineLevel));
        Assert.False(saved.cubeInfos[4].isUnlock);
        var loaded = Data.GetGameData();
        Assert.True(Data.PlayFromLastStatus);
        Assert.Equal(9, loaded.maxLevelIndex);
        // Loading replaces the manager's lists along with the record, so the two must still be the
        // same object after a read.
        Assert.Same(loaded.cubeInfos, Data.cubeInfos);
    }

    [Fact]
    public void SavePointAlsoWritesThePreferences()
    {
        app.Prefs.SetInt(PrefKeys.gold, 77);

        Data.SaveGameData();

        // A second store opened on the same file proves that the value reached the disk, which
        // app.Prefs could not show because it answers from memory.
        var store = new PreferenceStore(app.Prefs.FilePath, new DebugLog());
        store.Load();
        Assert.Equal(77, store.GetInt(PrefKeys.gold));
    }

    /// <summary>
    /// GetGameData goes back to the file and drops unsaved changes to the lists. With save true the
    /// flag reads back as false; without it the file's true returns.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ListChangeSurvivesOnlyWhenSavedBeforeTheNextRead(bool save)
    {
        app.WriteSave();
        Data.GetGameData().roleInfos[2].isUnlock = false;
        if (save) Data.SaveGameData();

        Assert.Equal(!save, Data.GetGameData().roleInfos[2].isUnlock);
    }

    /// <summary>
    /// The cases are a missing roleInfos, a null cubeInfos, a list holding a null entry, and
    /// neither list. Three of them carry gold 500, which would show up against the expected 0 if
    /// the rest of a rejected record were still used.
    /// </summary>
    [Theory]
    [InlineData("{\"gold\":500,\"currentLevelIndex\":4,\"maxLevelIndex\":4,\"cubeLevel\":1,\"outLineLevel\":1,\"cubeInfos\":[]}")]
    [InlineData("{\"gold\":500,\"roleInfos\":[],\"cubeInfos\":null}")]
    [InlineData("{\"gold\":500,\"cubeInfos\":[null],\"roleInfos\":[]}")]
    [InlineData("{}")]
    public void RecordWithoutBothListsIsIgnoredAsAWhole(string json)
    {
        TavikUtil.Instance.WriteToPersistentData("gamedata.json", JsonRecords.FromJson<GameDataJson>(json), false);
        var before = File.ReadAllBytes(app.SavePath);
        app.ExpectError("it lacks its ownership lists");

        AssertNewGame(Data.GetGameData());

        Assert.False(Data.PlayFromLastStatus);
        // The rejected file must survive byte for byte as the kept copy, so its contents can still
        // be recovered.
        Assert.Equal(before, DamagedFiles.KeptCopy(app.SavePath));
        Assert.True(app.Logged(LogLevel.Error, "it lacks its ownership lists"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles.Kinds), MemberType = typeof(DamagedFiles))]
    public void DamagedSaveIsKeptAsideReportedAndANewGameUsed(string kind)
    {
        var content = DamagedFiles.Make(kind);
        File.WriteAllBytes(app.SavePath, content);
        app.ExpectError("The saved game gamedata.json cannot be read");

        app.Open("1");
        // This save puts a new game at the original path. The kept copy is compared after it,
        // which shows that the save did not touch the damaged bytes.
        Data.SaveGameData();

        AssertNewGame(Data.gameDataJson);
        Assert.Equal(1, app.Prefs.GetInt(PrefKeys.LevelIndex));
        Assert.Equal(content, DamagedFiles.KeptCopy(app.SavePath));
        // Error lines written by the analytics client are filtered out first; of the rest there
        // must be exactly one, so the damage is reported once even though the game was opened and
        // then saved.
        var line = Assert.Single(app.Log, m => m.Level == LogLevel.Error && !m.Text.StartsWith(GameAnalytics.LogPrefix, StringComparison.Ordinal)).Text;
        Assert.StartsWith("The saved game gamedata.json cannot be read", line);
        Assert.Contains("rename that file to gamedata.json", line);
        // The hint about the key setting belongs to the "wrong key" kind alone; for the other
        // kinds it would send the reader the wrong way.
        Assert.Equal(kind == "wrong key", line.Contains("\"cipherKey\" setting may be wrong"));
    }

    [Fact]
    public void FailedSaveIsLoggedAndKeepsTheLastSavedGame()
    {
        app.WriteSave(gold: 10);
        var before = File.ReadAllBytes(app.SavePath);
        // Loaded first: a folder found at load time would be moved aside as a damaged save.
        Assert.NotNull(Data);
        Directory.CreateDirectory(app.SavePath + "-is-a-folder");
        // The save cannot be renamed over a folder that is not empty.
        File.Delete(app.SavePath);
        Directory.Move(app.SavePath + "-is-a-folder", app.SavePath);
        // This file makes the folder non-empty, which is what blocks the rename, and it holds the
        // old save so the test can check that the bytes survive.
        File.WriteAllBytes(Path.Combine(app.SavePath, "old"), before);
        app.Prefs.SetInt(PrefKeys.gold, 20);
        app.ExpectError("could not be saved");

        Data.SaveGameData();

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(app.SavePath, "old")));
        Assert.True(app.Logged(LogLevel.Error, "could not be saved"));
        // A failed save must clean up its temporary file, and the new gold value stays in the
        // preferences for a later attempt.
        Assert.Empty(Directory.GetFiles(app.PersistentPath, "*.tmp"));
        Assert.Equal(20, app.Prefs.GetInt(PrefKeys.gold));
    }

    // A save writes the temporary file, then renames it over the save file. A process that dies at any step
    // leaves either the old or the new record for the next start.
    [Theory]
    [InlineData("before the temporary file", 5)]
    [InlineData("inside the temporary file", 5)]
    [InlineData("after the temporary file, before the rename", 5)]
    [InlineData("after the rename", 8)]
    public void SaveInterruptedAtAnyStepLeavesARecordForTheNextStart(string step, int expectedGold)
    {
        app.WriteSave(gold: 5);
        string dir = app.DataDirectory;
        // The name a write in flight uses: the next start removes it.
        string tmp = app.SavePath + ".0123456789abcdef.tmp";
        // The bytes the interrupted save was writing.
        string scratch = Path.Combine(dir, "scratch");
        Directory.CreateDirectory(scratch);
        // A second app in its own folder produces a genuine save with gold 8. Its bytes stand for
        // what the interrupted save was writing, while the first app's file still holds gold 5.
        using (var other = GameTestApp.Start(scratch, scene: null))
        {
            other.WriteSave(gold: 8);
            var complete = File.ReadAllBytes(other.SavePath);
            // "before the temporary file" has no case, as nothing has been written at that point.
            // Half of the bytes stand for a write cut short, and only the step after the rename
            // touches the real save, so it alone expects 8.
            switch (step)
            {
                case "inside the temporary file": File.WriteAllBytes(tmp, complete[..(complete.Length / 2)]); break;
                case "after the temporary file, before the rename": File.WriteAllBytes(tmp, complete); break;
                case "after the rename": File.WriteAllBytes(app.SavePath, complete); break;
            }
        }
        // The second app was started later, so the first has to be made current again before it is
        // relaunched.
        app.App.MakeCurrent();

        app = app.Relaunch();

        Assert.Equal(expectedGold, app.Prefs.GetInt(PrefKeys.gold));
        Assert.True(Data.PlayFromLastStatus);
        // Saving once more shows that the leftovers of the interrupted write do not get in the way
        // of later saves.
        app.Prefs.SetInt(PrefKeys.gold, 9);
        Data.SaveGameData();
        Assert.Equal(9, app.ReadSave().gold);
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void LosingFocusSavesEachTimeWithTheSameContent()
    {
        app.Open("1");

        app.App.SetFocus(false);
        var first = File.ReadAllBytes(app.SavePath);
        // With the file gone, the next check shows that regaining focus writes nothing, and the
        // second loss of focus has to write the whole file again although no value has changed.
        File.Delete(app.SavePath);
        app.App.SetFocus(true);
        Assert.False(File.Exists(app.SavePath));
        app.App.SetFocus(false);

        Assert.Equal(first, File.ReadAllBytes(app.SavePath));
    }

    [Fact]
    public void SavesOfOneMomentWriteEachFileOnceAndAChangeIsWrittenAtOnce()
    {
        app.Open("1");
        Data.SaveGameData();
        var savedAt = (File.GetLastWriteTimeUtc(app.SavePath), File.GetLastWriteTimeUtc(app.App.Preferences.FilePath));
        // Both files are dated back an hour so that a rewrite would show in the time stamp,
        // however quickly the second save follows the first. Unchanged content must leave the old
        // stamps in place.
        File.SetLastWriteTimeUtc(app.SavePath, savedAt.Item1.AddHours(-1));
        File.SetLastWriteTimeUtc(app.App.Preferences.FilePath, savedAt.Item2.AddHours(-1));

        Data.SaveGameData();
        app.App.Preferences.Save();
        Assert.Equal(savedAt.Item1.AddHours(-1), File.GetLastWriteTimeUtc(app.SavePath));
        Assert.Equal(savedAt.Item2.AddHours(-1), File.GetLastWriteTimeUtc(app.App.Preferences.FilePath));

        // One changed value is enough to end the skipping: the next save must reach the file at
        // once, and the relaunch then reads 77 from it.
        app.Prefs.SetInt(PrefKeys.gold, 77);
        Data.SaveGameData();
        Assert.Equal(77, TavikUtil.Instance.ReadFromPersistentData<GameDataJson>(GameTestApp.SaveFile).gold);
        app = app.Relaunch();
        Assert.Equal(77, app.Prefs.GetInt(PrefKeys.gold));
    }

    [Fact]
    public void RelaunchKeepsProgress()
    {
        app.Open("1");
        app.Prefs.SetInt(PrefKeys.gold, 1234);
        app.Prefs.SetInt(PrefKeys.cubeNum, 2);
        Data.cubeInfos[7].isUnlock = false;
        Data.SaveGameData();

        app = app.Relaunch();

        Assert.Equal(1234, app.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal(2, app.Prefs.GetInt(PrefKeys.cubeNum));
        Assert.False(Data.cubeInfos[7].isUnlock);
        Assert.True(Data.PlayFromLastStatus);
    }

    /// <summary>
    /// Letter case and surrounding spaces do not matter. "ip" and the empty string are shorter than
    /// the word looked for and must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("iPad13,4", true)]
    [InlineData("  IPAD mini ", true)]
    [InlineData("iPhone14,2", false)]
    [InlineData("IPHONE", false)]
    [InlineData("ip", false)]
    [InlineData("", false)]
    [InlineData("Desktop", false)]
    public void IsPadByDeviceModel(string model, bool pad)
    {
        app.App.Device.Model = model;

        Assert.Equal(pad, GameDataManager.IsPad());
    }

    [Fact]
    public void CountersFromTheFileAreClampedWithALineAndTheLevelSaturatesInsteadOfWrapping()
    {
        // Every counter but the two levels is out of range here: gold -5 becomes 0, cubeLevel 99
        // becomes 4 and outLineLevel -1 becomes 0. int.MaxValue is a valid total and passes
        // unchanged.
        app.WriteSave(gold: -5, level: int.MaxValue, total: int.MaxValue, cubeLevel: 99, outLineLevel: -1);

        app.Open("1");

        Assert.Equal((0, int.MaxValue, 4, 0), (app.Prefs.GetInt(PrefKeys.gold), app.Prefs.GetInt(PrefKeys.TotalIndex), app.Prefs.GetInt(PrefKeys.cubeNum), app.Prefs.GetInt(PrefKeys.offLine)));
        var line = Assert.Single(app.Log, m => m.Level == LogLevel.Warning && m.Text.Contains("clamped")).Text;
        Assert.Contains("gold -5 to 0", line);
        Assert.Contains("cubeLevel 99 to 4", line);

        // The total is already int.MaxValue, so a plain increment would wrap to a negative level.
        // It has to stay at the limit, and the current level must still be at least 1.
        app.Manager.AddLevelIndex();
        Data.SaveGameData();
        Assert.Equal(int.MaxValue, app.ReadSave().maxLevelIndex);
        Assert.InRange(app.ReadSave().currentLevelIndex, 1, int.MaxValue);
    }

    /// <summary>
    /// The sum stops at the limits of int: int.MaxValue - 1 plus 5 gives int.MaxValue, and
    /// int.MinValue minus 1 stays int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(10, -3, 7)]
    public void AdditionsSaturate(int a, long b, int sum) => Assert.Equal(sum, StoredCounters.Add(a, b));

    [Fact]
    public void ADamagedSaveThatCannotBeMovedAsideIsNeverWrittenOver()
    {
        // The clock is fixed because the kept copy's name contains the local time. That lets the
        // test work out the name and occupy it with all its numbered variants, from the plain one
        // up to "-99".
        var now = new DateTime(2026, 12, 24, 10, 15, 0, DateTimeKind.Utc);
        app.App.Clock.Set(now);
        string stamp = app.SavePath + ".damaged-" + now.ToLocalTime().ToString("yyyyMMdd-HHmmss");
        // Every name a copy could take is in use.
        for (int n = 1; n < 100; n++) File.WriteAllText(n == 1 ? stamp : stamp + "-" + n, "older copy");
        var content = DamagedFiles.Make("wrong key");
        File.WriteAllBytes(app.SavePath, content);
        app.ExpectError("so it is not written over").ExpectError("The game is not saved");

        app.Open("1");
        app.Prefs.SetInt(PrefKeys.gold, 70);
        Data.SaveGameData();

        // With no name left for a copy, the damaged file is the only one there is, so the save is
        // refused and the bytes stay. Play goes on with gold 70 in the preferences.
        Assert.Equal(content, File.ReadAllBytes(app.SavePath));
        Assert.Equal(70, app.Prefs.GetInt(PrefKeys.gold));
    }
}
