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
        t = t.Relaunch();
        using var _ = t;
        Assert.Equal(120, t.App.Preferences.GetInt("gold"));
        Assert.Equal(0.5f, t.App.Preferences.GetFloat("volume"));
        Assert.Equal("-8584", t.App.Preferences.GetString("LastTime"));
        Assert.Equal(7, t.App.Preferences.GetInt("missing", 7));
        Assert.Equal(3, t.App.Preferences.GetInt("LastTime", 3)); // a text is not an integer
    }

    [Fact]
    public void A_damaged_preferences_file_is_reported_and_left_in_place()
    {
        var dir = TestApp.NewDataDirectory();
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, "{ not json");
        var lines = new List<LogMessage>();
        var app = App.Start(new AppOptions { DataDirectory = dir });
        try
        {
            app.Log.MessageReceived += lines.Add;
            app.Preferences.Load();
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged"));
            Assert.Equal("{ not json", File.ReadAllText(file));
            Assert.Equal(1, app.Preferences.GetInt("LevelIndex", 1));
        }
        finally { app.Log.Sink = null; app.Dispose(); }
    }

    [Fact]
    public void Atomic_writes_replace_the_whole_file_and_leave_no_temporary_file()
    {
        var dir = TestApp.NewDataDirectory();
        var file = Path.Combine(dir, "a.txt");
        AtomicFile.WriteAllText(file, new string('x', 100));
        AtomicFile.WriteAllText(file, "short");
        Assert.Equal("short", File.ReadAllText(file));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void Apps_keep_their_statics_apart()
    {
        var slot = new AppStatic<string>();
        using var a = TestApp.Start();
        slot.Value = "first";
        using var b = TestApp.Start();
        Assert.Null(slot.Value);
        slot.Value = "second";
        a.App.MakeCurrent();
        Assert.Equal("first", slot.Value);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        using var t = TestApp.Start();
        int ranOn = -1;
        var worker = new Thread(() => t.App.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranOn);
        t.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
