using System.Collections.Concurrent;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;

namespace TowerRun.Engine.Testing;

/// <summary>
/// A headless app for tests and tools: a fixed frame time, a fixed seed, a scripted pointer, steps and waits that
/// fail naming the frame they reached. Dispose runs the quit lifecycle and removes the data folder it made.
///
/// Error lines fail the test: a step (and the dispose) throws <see cref="UnexpectedErrorException"/> when an error was
/// logged that the test did not declare. <see cref="ExpectError"/> declares a line the test causes (one that never
/// came fails the dispose); <see cref="AllowError"/> one the app writes in normal running (it may come or not). A folder is kept for looking at when the app saw an unexpected error or the test called
/// <see cref="KeepDataDirectory"/>.
/// </summary>
public sealed class TestApp : IDisposable
{
    public const float FrameTime = 1f / 60f;
    /// <summary>The seed every test app starts from unless the test sets another, so runs repeat.</summary>
    public const int DefaultSeed = 20260101;

    static readonly string Root = Path.Combine(Path.GetTempPath(), "towerrun-tests");
    // Folders made by NewDataDirectory and not yet removed; whatever is left goes when the test process ends.
    static readonly ConcurrentDictionary<string, bool> madeFolders = new();

    static TestApp() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var (dir, keep) in madeFolders) if (!keep) Remove(dir);
    };

    readonly List<string> expected = new();
    readonly List<string> allowed = new();
    readonly HashSet<string> expectedSeen = new();
    readonly List<LogMessage> unexpected = new();
    int reported;
    bool ownsFolder, disposed;

    public App App { get; }
    public ScriptedInputSource Pointer { get; }
    public string DataDirectory { get; }
    /// <summary>Every error line this app logged, expected or not.</summary>
    public List<LogMessage> Errors { get; } = new();

    TestApp(App app, ScriptedInputSource pointer, string dataDirectory, bool ownsFolder)
    {
        App = app;
        Pointer = pointer;
        DataDirectory = dataDirectory;
        this.ownsFolder = ownsFolder;
    }

    /// <summary>Starts an app on a data folder (a fresh temporary one, removed on dispose, when null).</summary>
    public static TestApp Start(string dataDirectory = null, Action<AppOptions> configure = null) =>
        Start(dataDirectory ?? NewDataDirectory(), dataDirectory == null, configure);

    static TestApp Start(string dataDirectory, bool ownsFolder, Action<AppOptions> configure)
    {
        var pointer = new ScriptedInputSource();
        var options = new AppOptions { DataDirectory = dataDirectory, Input = pointer, Seed = DefaultSeed };
        configure?.Invoke(options);
        // Lines of the start itself (the preference file's load) count too: they are held until the test app exists.
        TestApp test = null;
        var early = new List<LogMessage>();
        var listener = options.LogListener;
        options.LogListener = m =>
        {
            listener?.Invoke(m);
            if (test != null) test.OnLog(m);
            else early.Add(m);
        };
        var app = App.Start(options);
        app.Log.Sink = null;
        test = new TestApp(app, pointer, dataDirectory, ownsFolder);
        foreach (var m in early) test.OnLog(m);
        return test;
    }

    /// <summary>A fresh temporary folder; removed when the app that made it is disposed, or at the end of the test run.</summary>
    public static string NewDataDirectory()
    {
        var dir = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        madeFolders[dir] = false;
        return dir;
    }

    /// <summary>Declares that an error line containing <paramref name="fragment"/> is part of this test; it must appear.</summary>
    public TestApp ExpectError(string fragment)
    {
        expected.Add(fragment);
        // A line logged before the declaration (while the app started) counts too.
        for (int i = unexpected.Count - 1; i >= reported; i--)
            if (unexpected[i].Text.Contains(fragment, StringComparison.Ordinal))
            {
                expectedSeen.Add(fragment);
                unexpected.RemoveAt(i);
            }
        return this;
    }

    /// <summary>
    /// Error lines containing <paramref name="fragment"/> are part of the app's normal output (the game logs its
    /// analytics events at error level): they may come or not and never fail the test.
    /// </summary>
    public TestApp AllowError(string fragment)
    {
        allowed.Add(fragment);
        for (int i = unexpected.Count - 1; i >= reported; i--)
            if (unexpected[i].Text.Contains(fragment, StringComparison.Ordinal)) unexpected.RemoveAt(i);
        return this;
    }

    /// <summary>Keeps the data folder after the test, for looking at.</summary>
    public void KeepDataDirectory()
    {
        if (madeFolders.ContainsKey(DataDirectory)) madeFolders[DataDirectory] = true;
        ownsFolder = false;
    }

    void OnLog(LogMessage m)
    {
        if (m.Level != LogLevel.Error) return;
        Errors.Add(m);
        foreach (string fragment in allowed)
            if (m.Text.Contains(fragment, StringComparison.Ordinal)) return;
        foreach (string fragment in expected)
            if (m.Text.Contains(fragment, StringComparison.Ordinal))
            {
                expectedSeen.Add(fragment);
                return;
            }
        unexpected.Add(m);
    }

    void ThrowOnUnexpectedErrors()
    {
        if (unexpected.Count == reported) return;
        var fresh = unexpected.Skip(reported).ToList();
        reported = unexpected.Count;
        KeepDataDirectory();
        throw new UnexpectedErrorException(
            $"Unexpected error line(s) by frame {App.Time.FrameCount} (declare with ExpectError or AllowError if intended; data kept in {DataDirectory}):\n" +
            string.Join("\n", fresh.Select(m => $"  {m.Text}\n{m.StackTrace}")));
    }

    public void Step(int frames = 1)
    {
        App.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            App.Step(FrameTime);
            ThrowOnUnexpectedErrors();
        }
    }

    /// <summary>Steps until the condition holds; fails naming the frame it reached.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what = null)
    {
        App.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            App.Step(FrameTime);
            ThrowOnUnexpectedErrors();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what ?? "Condition"} not reached after {maxFrames} frames (frame {App.Time.FrameCount}).");
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Quits this app (running the quit lifecycle) and starts a new one on the same data folder, which it then owns.</summary>
    public TestApp Relaunch(Action<AppOptions> configure = null)
    {
        bool owned = ownsFolder;
        ownsFolder = false;
        Dispose();
        var next = Start(DataDirectory, owned, configure);
        next.allowed.AddRange(allowed); // the same program's normal output
        return next;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        App.Dispose();
        var missing = expected.Where(f => !expectedSeen.Contains(f)).ToList();
        if (missing.Count > 0) KeepDataDirectory();
        try { ThrowOnUnexpectedErrors(); }
        finally
        {
            if (ownsFolder) { Remove(DataDirectory); madeFolders.TryRemove(DataDirectory, out _); }
        }
        if (missing.Count > 0)
            throw new UnexpectedErrorException($"Expected error line(s) never logged: {string.Join(", ", missing.Select(f => $"\"{f}\""))}");
    }

    static void Remove(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>An error line the test did not declare, or a declared one that never came.</summary>
public sealed class UnexpectedErrorException(string message) : Exception(message);
