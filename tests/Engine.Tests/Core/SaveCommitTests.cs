/*
 * Drives SaveCommit through Begin, Write and End on real files and checks what the disk holds at
 * each stage. Progress writes go in place at the outermost End; Stats writes wait for a commit
 * with progress or for a final End. xUnit creates the class anew for each test, so the folder is
 * empty and the flush count starts at zero. Flush counts are compared on Linux only.
 */
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

/// <summary>
/// The files of one moment are replaced together after one flush: until the moment ends the old versions are on
/// the disk (what a kill inside it leaves), after it the new ones (what a kill right after it leaves).
/// </summary>
public sealed class SaveCommitTests
{
    readonly string dir = TestApp.NewDataDirectory();
    readonly SaveCommit saves = new(new DebugLog { Sink = null });

    /// <summary>
    /// Writes the old version directly, past SaveCommit, so it is neither pending nor part of the
    /// flush count.
    /// </summary>
    string FileNamed(string name, string content)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, content);
        return path;
    }

    static void Write(SaveCommit saves, string path, string text, SaveKind kind) => saves.Write(path, System.Text.Encoding.UTF8.GetBytes(text), kind);

    /// <summary>
    /// Versions waiting for their commit lie in the same folder under temporary names, so this
    /// lists what is pending or was left behind.
    /// </summary>
    string[] LeftOver() => Directory.GetFiles(dir).Where(f => AtomicFile.IsTemporaryName(Path.GetFileName(f))).ToArray();

    [Fact]
    public void A_moment_replaces_each_file_once_with_its_last_version_after_one_flush()
    {
        string save = FileNamed("save", "old save"), prefs = FileNamed("prefs", "old prefs");
        saves.Begin();
        Write(saves, save, "save 1", SaveKind.Progress);
        Write(saves, prefs, "prefs 1", SaveKind.Progress);
        Write(saves, save, "save 2", SaveKind.Progress);

        // Inside the moment the disk holds the old versions; the newest is readable where it waits.
        Assert.Equal(("old save", "old prefs"), (File.ReadAllText(save), File.ReadAllText(prefs)));
        Assert.True(saves.IsPending(save));
        Assert.Equal("save 2", File.ReadAllText(saves.NewestVersion(save)));
        // Three writes leave two waiting files, because "save 2" took the place of "save 1".
        Assert.Equal(2, LeftOver().Length);

        saves.End();
        Assert.Equal(("save 2", "prefs 1"), (File.ReadAllText(save), File.ReadAllText(prefs)));
        // With nothing pending, the newest version is the file itself.
        Assert.Equal(save, saves.NewestVersion(save));
        Assert.Empty(LeftOver());
        if (OperatingSystem.IsLinux()) Assert.Equal(1, saves.Flushes);
    }

    [Fact]
    public void Nested_moments_commit_at_the_outermost_end()
    {
        string save = FileNamed("save", "old");
        saves.Begin();
        saves.Begin();
        Write(saves, save, "new", SaveKind.Progress);
        // This closes the inner moment only; the outer one is still open, so the disk must not
        // change yet.
        saves.End();
        Assert.Equal("old", File.ReadAllText(save));
        saves.End();
        Assert.Equal("new", File.ReadAllText(save));
    }

    [Fact]
    public void Stats_wait_for_the_next_progress_or_a_final_end_which_also_flushes_the_renames()
    {
        string board = FileNamed("board", "old board"), save = FileNamed("save", "old save");
        saves.Begin();
        Write(saves, board, "board 1", SaveKind.Stats);
        saves.End();
        Assert.Equal("old board", File.ReadAllText(board));
        // Readers must go through NewestVersion, since the stats stay pending even after their
        // moment has ended.
        Assert.Equal("board 1", File.ReadAllText(saves.NewestVersion(board)));

        saves.Begin();
        Write(saves, save, "save 1", SaveKind.Progress);
        saves.End();
        // The progress commit took the waiting board along, though the board was written in an
        // earlier moment.
        Assert.Equal(("board 1", "save 1"), (File.ReadAllText(board), File.ReadAllText(save)));

        saves.Begin();
        Write(saves, board, "board 2", SaveKind.Stats);
        // The first End committed nothing and the second flushed once. This one flushes before and
        // after its renames, which makes the 3 counted below.
        saves.End(final: true);
        Assert.Equal("board 2", File.ReadAllText(board));
        Assert.Empty(LeftOver());
        // One flush before each commit's renames, and one after the final renames.
        if (OperatingSystem.IsLinux()) Assert.Equal(3, saves.Flushes);
    }

    [Theory]
    [InlineData(SaveKind.Progress)]
    [InlineData(SaveKind.Stats)]
    public void A_write_outside_any_moment_is_in_place_at_once(SaveKind kind)
    {
        string file = FileNamed("file", "old");
        // Without a Begin there is no End to wait for, so even Stats, which would otherwise be
        // held back, are written through.
        Write(saves, file, "new", kind);
        Assert.Equal("new", File.ReadAllText(file));
        Assert.False(saves.IsPending(file));
    }

    [Fact]
    public void A_write_that_cannot_be_made_throws_to_its_caller_and_the_moment_keeps_the_old_file()
    {
        string file = FileNamed("file", "old");
        string folder = Path.Combine(dir, "folder");
        Directory.CreateDirectory(folder);
        saves.Begin();
        Write(saves, file, "new", SaveKind.Progress);
        // The refusal comes from Write and not from End, so the caller that made the bad write
        // learns of it. The good write before it still commits.
        Assert.Throws<FileRejectedException>(() => Write(saves, folder, "over a folder", SaveKind.Progress));
        saves.End();
        Assert.Equal("new", File.ReadAllText(file));
        Assert.True(Directory.Exists(folder));
        Assert.Empty(LeftOver());
    }
}
