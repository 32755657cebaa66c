/*
 * Runs the game's save path against a 512 KiB disk that the test fills itself. A level 3 game is
 * saved and loaded while there is room, then FillUp takes the rest, so the two saves that follow
 * fail while level 4 must stay in memory. Deleting the filler lets the next save through, which
 * writes level 4 and clears the notice.
 */
using TowerRun.Engine.Testing;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.State;

/// <summary>A data folder on a small disk of its own (a tmpfs, where the machine lets the tests mount one) that fills up.</summary>
public sealed class FullDiskTests
{
    [SkippableFact]
    public void OnAFullDiskTheProgressStaysInPlayOneLineSaysSoAndTheNoticeShowsUntilASaveWorks()
    {
        string dir = TestApp.NewDataDirectory();
        // The && keeps mount from being tried off Linux, and a mount that fails there skips the
        // test as well.
        Skip.IfNot(OperatingSystem.IsLinux() && SystemCommand.Succeeds("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", dir), "no small disk can be mounted here");
        try
        {
            using var app = GameTestApp.Start(dir, scene: null);
            app.WriteSave(gold: 30, level: 3, total: 3);
            var data = GameDataManager.instance;
            Assert.Equal(3, data.GetGameData().maxLevelIndex);
            string filler = Path.Combine(dir, "filler");
            FillUp(filler);

            app.ExpectError("The game could not be saved").ExpectError("Preferences could not be written");
            app.Prefs.SetInt(PrefKeys.TotalIndex, 4);
            app.Prefs.SetInt(PrefKeys.LevelIndex, 4);
            // Two failing saves in a row: a line logged for each of them would break the
            // Assert.Single checks below.
            data.SaveGameData();
            data.SaveGameData();

            Assert.Single(app.Log, m => m.Text.Contains("The game could not be saved"));
            Assert.Single(app.Log, m => m.Text.Contains("Preferences could not be written"));
            Assert.Equal(SaveNotice.Prefix + "the disk is full", SaveNotice.Shown);
            // The next level's start does not go back to the older file: "next" plays level 4.
            Assert.Equal(4, data.GetGameData().maxLevelIndex);
            Assert.Equal(4, app.Prefs.GetInt(PrefKeys.TotalIndex));
            Assert.Equal(3, app.ReadSave().maxLevelIndex);

            File.Delete(filler);
            data.SaveGameData();
            Assert.Null(SaveNotice.Shown);
            Assert.Equal(4, app.ReadSave().maxLevelIndex);
        }
        finally
        {
            // The using declaration sits inside the try, so the app is disposed before the folder
            // under it is unmounted.
            SystemCommand.Succeeds("umount", dir);
        }
    }

    static void FillUp(string path)
    {
        using var fs = new FileStream(path, FileMode.CreateNew);
        var block = new byte[4096];
        try
        {
            // The exception is the way out of this loop. Flushing each block to disk makes the
            // lack of space show here, after at most 128 blocks of 4096 bytes.
            while (true)
            {
                fs.Write(block);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (IOException) { }
    }
}
