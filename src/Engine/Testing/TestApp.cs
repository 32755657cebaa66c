using TowerRun.Engine.Core;
using TowerRun.Engine.Input;

namespace TowerRun.Engine.Testing;

/// <summary>
/// A headless app for tests and tools: a fixed frame time, a scripted pointer, steps and waits that fail
/// naming the frame they reached. Dispose runs the quit lifecycle.
/// </summary>
public sealed class TestApp : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public App App { get; }
    public ScriptedInputSource Pointer { get; }
    public string DataDirectory { get; }

    TestApp(App app, ScriptedInputSource pointer, string dataDirectory)
    {
        App = app;
        Pointer = pointer;
        DataDirectory = dataDirectory;
    }

    /// <summary>Starts an app on a data folder (a fresh temporary one when null).</summary>
    public static TestApp Start(string dataDirectory = null, Action<AppOptions> configure = null)
    {
        dataDirectory ??= NewDataDirectory();
        var pointer = new ScriptedInputSource();
        var options = new AppOptions { DataDirectory = dataDirectory, Input = pointer };
        configure?.Invoke(options);
        var app = App.Start(options);
        app.Log.Sink = null;
        return new TestApp(app, pointer, dataDirectory);
    }

    public static string NewDataDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "towerrun-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Step(int frames = 1)
    {
        App.MakeCurrent();
        for (int i = 0; i < frames; i++) App.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds; fails naming the frame it reached.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what = null)
    {
        App.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            App.Step(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what ?? "Condition"} not reached after {maxFrames} frames (frame {App.Time.FrameCount}).");
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Quits this app (running the quit lifecycle) and starts a new one on the same data folder.</summary>
    public TestApp Relaunch(Action<AppOptions> configure = null)
    {
        Dispose();
        return Start(DataDirectory, configure);
    }

    public void Dispose() => App.Dispose();
}
