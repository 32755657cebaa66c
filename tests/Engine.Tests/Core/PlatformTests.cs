/*
 * Checks the engine code that meets the disk or other threads: the preference store and its
 * handling of damaged files, atomic writes, size-limited reads, the stack on error lines, per-app
 * statics and posted work. Disk tests work in a folder from TestApp.NewDataDirectory and look at
 * the real files afterwards. Preference tests use a running app or a bare PreferenceStore over a
 * DebugLog without a sink, and collect reports through MessageReceived. Where the name of a
 * damaged copy matters, the clock is fixed so the time stamp in it can be computed.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void Preferences_survive_a_relaunch_on_the_same_folder()
    {
        var t = TestApp.Start();
        t.App.Preferences.SetInt("gold", 120);
        t.App.Preferences.SetFloat("volume", 0.5f);
        t.App.Preferences.SetString("LastTime", "-8584");
        // Relaunch returns another TestApp, and a using variable cannot be reassigned, so the
        // using is declared only after this line and disposes of the relaunched app.
        t = t.Relaunch();
        using var _ = t;
        Assert.Equal(120, t.App.Preferences.GetInt("gold"));
        Assert.Equal(0.5f, t.App.Preferences.GetFloat("volume"));
        Assert.Equal("-8584", t.App.Preferences.GetString("LastTime"));
        // Nothing was stored under this key, so the answer is the caller's default of 7.
        Assert.Equal(7, t.App.Preferences.GetInt("missing", 7));
        Assert.Equal(3, t.App.Preferences.GetInt("LastTime", 3)); // a text is not an integer
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON whose root is an array instead of an object, and a
    /// file with no content.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_preferences_file_is_kept_aside_reported_and_not_written_over(string content)
    {
        var dir = TestApp.NewDataDirectory();
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, content);
        var lines = new List<LogMessage>();
        var app = App.Start(new AppOptions { DataDirectory = dir, Input = new TowerRun.Engine.Input.ScriptedInputSource() });
        try
        {
            app.Log.Sink = null;
            app.Clock.Set(new DateTime(2026, 12, 24, 10, 15, 0, DateTimeKind.Utc));
            app.Log.MessageReceived += lines.Add;
            app.Preferences.SetInt("gold", 5);
            app.Preferences.Save();
            // The copy is found by pattern because its name ends in a time stamp. Single also
            // fails if the same damage was set aside twice.
            string kept = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
            Assert.Equal(content, File.ReadAllText(kept));
            // LevelIndex was never set, so the default comes back: after damage the store behaves
            // as an empty one that can still be filled and saved.
            Assert.Equal(1, app.Preferences.GetInt("LevelIndex", 1));
            Assert.Contains("\"int\": 5", File.ReadAllText(file));
        }
        finally { app.Dispose(); }
    }

    [Fact]
    public void A_damaged_preferences_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        var dir = TestApp.NewDataDirectory();
        var file = Path.Combine(dir, "prefs.json");
        var now = new DateTime(2026, 12, 24, 10, 15, 0, DateTimeKind.Utc);
        // The stamp is in local time, as in the store's own naming. With a local zone one hour
        // ahead of UTC it reads 20261224-111500.
        string stamp = file + ".damaged-" + now.ToLocalTime().ToString("yyyyMMdd-HHmmss");
        // Takes up the 99 names from the plain stamp (n = 1) through stamp-2 to stamp-99, so that
        // no free name is left for the damaged file.
        for (int n = 1; n < 100; n++) File.WriteAllText(n == 1 ? stamp : stamp + "-" + n, "older copy");
        File.WriteAllText(file, "{ not json");
        var log = new DebugLog { Sink = null };
        var lines = new List<LogMessage>();
        log.MessageReceived += lines.Add;
        var store = new PreferenceStore(file, log, new TowerRun.Engine.Timing.AppClock(() => now));

        // The store must remember from Load that the file is still damaged in its place; otherwise
        // this Save would replace the only copy of the player's data.
        store.Load();
        store.SetInt("gold", 5);
        store.Save();

        Assert.Equal("{ not json", File.ReadAllText(file));
        // The order matters: first the failed move is reported, then its consequence, that
        // preferences are not written.
        Assert.Contains("could not be moved aside", lines[0].Text);
        Assert.Contains("Preferences are not written", lines[1].Text);
    }

    // 1e400 is valid JSON but no float: it must not come back as an infinity that the next save cannot write.
    [Theory]
    [InlineData("{\"volume\":{\"float\":1e400},\"gold\":{\"int\":40}}")]
    [InlineData("{\"volume\":{\"float\":-1e400},\"gold\":{\"int\":40}}")]
    [InlineData("{\"volume\":{\"float\":1e39},\"gold\":{\"int\":40}}")]
    public void A_float_beyond_its_range_is_not_kept_and_the_next_save_works(string json)
    {
        var dir = TestApp.NewDataDirectory();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), json);
        var log = new DebugLog { Sink = null };
        var store = new PreferenceStore(Path.Combine(dir, "prefs.json"), log);

        store.Load();
        // 1e39 fits a double but lies beyond float.MaxValue, about 3.4e38. The entry counts as
        // missing, so the default 0.5 comes back, while gold from the same file stays readable.
        Assert.Equal(0.5f, store.GetFloat("volume", 0.5f));
        store.Save();

        Assert.Equal(40, store.GetInt("gold"));
        // Save reports a failed write through WriteError instead of throwing here, so null is the
        // proof that the file was written.
        Assert.Null(store.WriteError);
    }

    // The trace goes to the recent-error list; it names the frames without reading any symbol file.
    [Fact]
    public void An_error_line_carries_the_stack_of_its_caller_without_files_and_lines()
    {
        var log = new DebugLog { Sink = null };
        var lines = new List<LogMessage>();
        log.MessageReceived += lines.Add;

        log.Error("boom");

        var trace = Assert.Single(lines).StackTrace;
        // The first frame has to be this test method, not a method of DebugLog, so that the trace
        // begins where the error was raised.
        Assert.StartsWith("   at " + typeof(PlatformTests).FullName + "." + nameof(An_error_line_carries_the_stack_of_its_caller_without_files_and_lines), trace);
        // .NET adds ":line " to a frame only when it has source information from symbols.
        Assert.DoesNotContain(":line ", trace);
    }

    [Fact]
    public void A_byte_order_mark_before_the_preferences_is_no_damage()
    {
        var dir = TestApp.NewDataDirectory();
        // File.WriteAllText writes no byte order mark by default, so the three UTF-8 mark bytes
        // are put in front of the JSON by hand.
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), [0xEF, 0xBB, 0xBF, .. "{\"gold\":{\"int\":40}}"u8]);
        var log = new DebugLog { Sink = null };
        var lines = new List<LogMessage>();
        log.MessageReceived += lines.Add;
        var store = new PreferenceStore(Path.Combine(dir, "prefs.json"), log);

        store.Load();

        Assert.Equal(40, store.GetInt("gold"));
        // Reading the value is not enough: a mark taken for damage would also show as a log line
        // or a copy set aside.
        Assert.Empty(lines);
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void The_load_line_names_the_kept_copy_and_integers_beyond_32_bits_are_clamped()
    {
        var dir = TestApp.NewDataDirectory();
        // Both numbers are valid JSON but lie outside the int range, which ends at 2147483647 and
        // -2147483648. They are pulled to the nearer end, not dropped or wrapped round.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"gold\":{\"int\":99999999999},\"low\":{\"int\":-99999999999}}");
        var log = new DebugLog { Sink = null };
        var lines = new List<LogMessage>();
        log.MessageReceived += lines.Add;
        var store = new PreferenceStore(Path.Combine(dir, "prefs.json"), log, new TowerRun.Engine.Timing.AppClock(() => new DateTime(2026, 12, 24, 10, 15, 0, DateTimeKind.Utc)));

        store.Load();
        Assert.Equal((int.MaxValue, int.MinValue), (store.GetInt("gold"), store.GetInt("low")));
        // Two values were clamped, yet one warning covers the whole load.
        Assert.Equal(LogLevel.Warning, Assert.Single(lines).Level);

        // Zero characters are no JSON, so the second load of the same store takes the damage path.
        // The list is cleared first so that Single counts this load's report alone.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "\0\0\0");
        lines.Clear();
        store.Load();
        var line = Assert.Single(lines).Text;
        Assert.Contains("prefs.json.damaged-" + new DateTime(2026, 12, 24, 10, 15, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyyMMdd-HHmmss"), line);
        Assert.Contains("rename that file to prefs.json", line);
    }

    [Fact]
    public void Atomic_writes_replace_the_whole_file_and_leave_no_temporary_file()
    {
        var dir = TestApp.NewDataDirectory();
        var file = Path.Combine(dir, "a.txt");
        // The long text comes first on purpose: writing "short" over it without replacing the file
        // would leave 95 of the old characters behind.
        AtomicFile.WriteAllText(file, new string('x', 100));
        AtomicFile.WriteAllText(file, "short");
        Assert.Equal("short", File.ReadAllText(file));
        Assert.Single(Directory.GetFiles(dir));
    }

    // A rename would put a regular file in the place of a folder, a pipe or (as root) a device node.
    [Theory]
    [InlineData("a folder")]
    [InlineData("a pipe")]
    [InlineData("a link to a device")]
    public void An_atomic_write_refuses_what_is_no_regular_file_and_leaves_it_as_it_is(string what)
    {
        // mkfifo and /dev/zero belong to Unix systems, so on Windows the test returns here and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var dir = TestApp.NewDataDirectory();
        var target = Path.Combine(dir, "a.txt");
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(target); break;
            case "a pipe":
                // The pipe is made by another process, so the test waits for it to finish before
                // using the path.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [target])) p.WaitForExit();
                break;
            default: File.CreateSymbolicLink(target, "/dev/zero"); break;
        }

        Assert.Throws<FileRejectedException>(() => AtomicFile.WriteAllText(target, "new"));

        // Of the three targets only the folder is a directory, so this holds for the other two by
        // being false on both sides.
        Assert.Equal(what == "a folder", Directory.Exists(target));
        Assert.False(LimitedFile.IsRegularFile(target));
        // The one entry is the target itself; a forgotten temporary file would be a second.
        // GetFiles would not count the folder case.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_write_that_fails_before_its_rename_keeps_the_old_file_and_removes_its_temporary_file()
    {
        var dir = TestApp.NewDataDirectory();
        var file = Path.Combine(dir, "a.txt");
        AtomicFile.WriteAllText(file, "old");
        // As a full disk would: the failure comes after the bytes went to the temporary file.
        AtomicFile.BeforeRename = path => { if (path == file) throw new IOException("No space left on device"); };
        // The hook is static and outlives this test. It therefore fails only for this test's path,
        // and the finally clears it even when the assertion fails.
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllText(file, "new"));
        }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal("old", File.ReadAllText(file));
        // One file left means that the temporary file was deleted on the way out of the failed
        // write.
        Assert.Single(Directory.GetFiles(dir));
    }

    // Sizes around the first buffer (the file's length and one byte) and the limit.
    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(3000, 1 << 20, false)]
    [InlineData(100_000, 1 << 20, false)]
    [InlineData(100, 100, false)]
    [InlineData(101, 100, true)]
    public void A_limited_read_gives_the_whole_file_or_refuses_one_over_the_limit(int size, int limit, bool tooLarge)
    {
        var file = Path.Combine(TestApp.NewDataDirectory(), "a.bin");
        var bytes = new byte[size];
        // Seeding with the size gives a case the same bytes on each run, so a failure can be
        // repeated.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(file, bytes);

        if (tooLarge)
        {
            Assert.Throws<FileRejectedException>(() => LimitedFile.ReadAllBytes(file, limit));
            // ReadHead cuts where ReadAllBytes refuses: of 101 bytes with a limit of 100 it
            // returns the first 100.
            Assert.Equal(bytes[..limit], LimitedFile.ReadHead(file, limit));
            return;
        }
        // The limit itself is allowed: 100 bytes with a limit of 100 are read in full.
        Assert.Equal(bytes, LimitedFile.ReadAllBytes(file, limit));
        Assert.Equal(bytes, LimitedFile.ReadHead(file, limit));
    }

    [Fact]
    public void Reading_a_small_record_allocates_one_array_of_its_size()
    {
        var file = Path.Combine(TestApp.NewDataDirectory(), "save.json");
        File.WriteAllBytes(file, new byte[3000]);
        var bytes = new List<long>();
        for (int i = 0; i < 5; i++)
        {
            // The counter belongs to the current thread, so tests running in parallel do not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            LimitedFile.ReadAllBytes(file, LimitedFile.RecordLimit);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // After sorting, index 2 is the median of five runs, which keeps one-time allocations of
        // the first read out of the result. The bound leaves 1,500 bytes for overhead; a second
        // array of 3,000 would break it.
        bytes.Sort();
        // The array of the file's length, with the handle and stream around it.
        Assert.True(bytes[2] < 4_500, $"{bytes[2]} bytes to read 3,000");
    }

    /// <summary>
    /// A stale name ends in a dot, 16 lowercase hexadecimal digits and ".tmp". The refused cases
    /// lack the digits, have them in upper case, or go on after ".tmp", so a user's own .tmp file
    /// is not deleted.
    /// </summary>
    [Theory]
    [InlineData("a.txt.0123456789abcdef.tmp", true)]
    [InlineData("gamedata.json.ffffffffffffffff.tmp", true)]
    [InlineData("a.txt.tmp", false)]
    [InlineData("a.txt.0123456789ABCDEF.tmp", false)]
    [InlineData("a.0123456789abcdef.tmp.txt", false)]
    public void Only_the_temporary_files_of_atomic_writes_count_as_stale(string name, bool stale)
    {
        var dir = TestApp.NewDataDirectory();
        File.WriteAllText(Path.Combine(dir, name), "x");
        // The return value is the number of files removed.
        Assert.Equal(stale ? 1 : 0, AtomicFile.RemoveStaleTemporaryFiles(dir));
        Assert.Equal(!stale, File.Exists(Path.Combine(dir, name)));
    }

    [Fact]
    public void Apps_keep_their_statics_apart()
    {
        // One slot object holds a separate value for each app, and reads and writes go to the app
        // that is current.
        var slot = new AppStatic<string>();
        using var a = TestApp.Start();
        slot.Value = "first";
        using var b = TestApp.Start();
        // Starting the second app made it current, so the slot is empty here although the first
        // app's value still exists.
        Assert.Null(slot.Value);
        slot.Value = "second";
        a.App.MakeCurrent();
        Assert.Equal("first", slot.Value);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        using var t = TestApp.Start();
        // Managed thread ids are positive, so -1 means that the work has not run.
        int ranOn = -1;
        var worker = new Thread(() => t.App.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        // Join guarantees that Post has returned, so this shows that the work was queued and not
        // run on the worker. The step below then runs it on the stepping thread.
        Assert.Equal(-1, ranOn);
        t.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
