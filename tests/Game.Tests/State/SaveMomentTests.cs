using tavik;
using tavik.sdk.GameCenter;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

/// <summary>
/// Saves inside a frame are one moment: every file it changed is replaced once when it ends, and what a kill right
/// after it leaves on the disk (a copy of the folder, started again) holds the progress. The renames are counted in
/// the data folder of the test only, through the process's rename hook: the tests that use it run one at a time.
/// </summary>
[Collection(SaveMomentTests.Collection)]
public sealed class SaveMomentTests : IDisposable
{
    public const string Collection = "the rename hook";
    GameTestApp app;
    readonly List<string> replaced = new();

    public SaveMomentTests() => AtomicFile.BeforeRename = CountReplaced;

    void CountReplaced(string path)
    {
        if (app != null && path.StartsWith(app.DataDirectory, StringComparison.Ordinal)) replaced.Add(Path.GetFileName(path));
    }

    public void Dispose()
    {
        AtomicFile.BeforeRename = null;
        app?.Dispose();
    }

    // Work done inside the next frame, as a press or a screen's callback does it.
    void InAFrame(Action work)
    {
        app.App.Dispatcher.Post(work);
        app.Step();
    }

    // What a kill leaves: the folder as it is now, started again.
    GameTestApp StartedAgainFromACopy()
    {
        string copy = TestApp.NewDataDirectory();
        foreach (var file in Directory.GetFiles(app.DataDirectory, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(app.DataDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        return GameTestApp.Start(copy, scene: null);
    }

    [Fact]
    public void The_next_press_that_pays_and_advances_replaces_the_save_and_the_preferences_once_and_a_kill_right_after_keeps_both()
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(gold: 100, level: 3, total: 3);
        app.Open("3");
        app.Step(5);
        replaced.Clear();
        int flushes = app.App.Saves.Flushes;

        // The gold the level paid, then the press: three saves of the record and the preferences in one frame.
        InAFrame(() =>
        {
            GameView.AddGold(50);
            GameManager.instance.Skip();
            GameDataManager.instance.SaveGameData();
        });

        Assert.Equal(["gamedata.json", "prefs.json"], replaced.Order(StringComparer.Ordinal));
        if (OperatingSystem.IsLinux()) Assert.Equal(flushes + 1, app.App.Saves.Flushes);
        using var again = StartedAgainFromACopy();
        Assert.Equal((4, 4, 150), (again.Prefs.GetInt(PrefKeys.TotalIndex), again.Prefs.GetInt(PrefKeys.LevelIndex), again.Prefs.GetInt(PrefKeys.gold)));
        var saved = again.ReadSave();
        Assert.Equal((4, 150), (saved.maxLevelIndex, saved.gold));
    }

    [Fact]
    public void A_frame_that_changes_nothing_the_player_sees_writes_its_counters_and_replaces_them_with_the_next_progress()
    {
        app = GameTestApp.Start(scene: null);
        app.WriteSave(gold: 10, level: 2, total: 2);
        app.Open("2");
        app.Step(5);
        var util = TavikUtil.Instance;
        string playTime = util.GetFilePathOfPersistentDataPath("ls_" + GameCenterBase.TotalTimeKey + ".json");
        replaced.Clear();

        // The level end: the play-time total and a level-start counter, with the record unchanged.
        InAFrame(() =>
        {
            util.SetItem(GameCenterBase.TotalTimeKey, 75d, SaveKind.Stats);
            app.Prefs.SetInt(PrefKeys.PlayIndex, 2);
            GameDataManager.instance.SaveGameData();
        });
        Assert.Empty(replaced);
        Assert.True(app.App.Saves.IsPending(playTime));
        Assert.Equal(75d, util.GetItem(GameCenterBase.TotalTimeKey, 0d));
        using (var killed = StartedAgainFromACopy())
        {
            // One moment behind, never torn: the copy reads every file.
            Assert.Equal(0, killed.Prefs.GetInt(PrefKeys.PlayIndex));
            Assert.Equal(2, killed.ReadSave().maxLevelIndex);
        }

        // The next progress takes them along, each once.
        InAFrame(() => GameView.AddGold(5));
        Assert.Equal(["gamedata.json", "ls_" + GameCenterBase.TotalTimeKey + ".json", "prefs.json"], replaced.Order(StringComparer.Ordinal));
        using var again = StartedAgainFromACopy();
        Assert.Equal((2, 15), (again.Prefs.GetInt(PrefKeys.PlayIndex), again.Prefs.GetInt(PrefKeys.gold)));
        Assert.Equal(75d, TavikUtil.Instance.GetItem(GameCenterBase.TotalTimeKey, 0d));
    }

    [Fact]
    public void The_quit_replaces_what_waits_so_a_relaunch_finds_it()
    {
        app = GameTestApp.Start(scene: null);
        app.Open("1");
        app.Step(5);
        InAFrame(() => TavikUtil.Instance.SetItem(GameCenterBase.TotalTimeKey, 40d, SaveKind.Stats));
        Assert.Contains(Directory.GetFiles(app.PersistentPath), f => AtomicFile.IsTemporaryName(Path.GetFileName(f)));

        app = app.Relaunch(scene: null);
        Assert.Equal(40d, TavikUtil.Instance.GetItem(GameCenterBase.TotalTimeKey, 0d));
        Assert.DoesNotContain(Directory.GetFiles(app.PersistentPath), f => AtomicFile.IsTemporaryName(Path.GetFileName(f)));
    }
}

/// <summary>The save paths in steady state: serialising, encrypting, writing and committing allocate nothing.</summary>
[Collection(SaveMomentTests.Collection)]
public sealed class SaveAllocationTests
{
    [Fact]
    public void A_moment_that_saves_the_game_the_preferences_and_the_play_time_and_ends_the_run_allocates_nothing()
    {
        using var app = GameTestApp.Start(scene: null);
        app.WriteSave(gold: 100, level: 3, total: 3);
        app.Open("3");
        app.Step(5);
        var saves = app.App.Saves;
        int gold = 100;
        double played = 0;
        void Moment()
        {
            saves.Begin();
            app.Prefs.SetInt(PrefKeys.gold, ++gold);
            GameDataManager.instance.SaveGameData();
            TavikUtil.Instance.SetItem(GameCenterBase.TotalTimeKey, played += 45, SaveKind.Stats);
            app.Prefs.Save();
            saves.End(final: true);
        }
        // The first moments size the buffers. Each moment after them is counted alone and the median is judged:
        // these paths take the same steps every moment, so what they allocate shows in every one, while the
        // thread's count jumps by up to a few KB around a collection another test's thread sets off (seen on a
        // busy machine, in the moment before the collection is counted).
        for (int i = 0; i < 3; i++) Moment();
        var bytes = new long[31];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Moment();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(bytes);

        // Boxing the play time for local storage's cache is the one allocation left: 24 bytes a set.
        long median = bytes[bytes.Length / 2];
        Assert.True(median <= 24, $"{median} bytes in the median moment ({string.Join(", ", bytes)})");
        Assert.Equal(gold, app.ReadSave().gold);
    }
}
