/*
 * Checks the two places a logged message can end up: a log file that takes lines in on a later
 * frame, and the static DebugLogSDK.mLines, a short list of recent errors with their stack traces.
 * The tests log through the app's log, a game event or DebugLogSDK itself, step the harness when
 * the file or the main thread has to catch up, then read the file or the list. The constructor
 * prepares a started app before each test body, and Dispose ends whichever harness the field holds
 * by then.
 */
using System.Runtime.CompilerServices;
using tavik.sdk;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Sdk;

public sealed class DebugLogSDKTests : IDisposable
{
    SdkHarness h = SdkHarness.Start();

    public DebugLogSDKTests()
    {
        // Read only for its effect; the value is dropped. A test that relaunches the app has to
        // repeat this for the new run.
        _ = AdManager.instance;
        h.Step();
    }

    public void Dispose() => h.Dispose();

    string FileText()
    {
        // FileShare.ReadWrite lets this open succeed while another handle still has the file open
        // for writing.
        using var fs = new FileStream(h.Sdk.GetLogFileFullPath(), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [Fact]
    public void EveryMessageReachesTheFileOnTheNextFrameButOnlyErrorsAreRecent()
    {
        Assert.Equal(string.Empty, h.Sdk.GetRunTimeLogText());
        h.App.Log.Warning("a warning");
        h.App.Log.Info("plain line");
        // Checked before the step: the line is still waiting for the next frame, so a direct write
        // would fail here.
        Assert.DoesNotContain("plain line", FileText());
        h.Step();

        Assert.Contains("a warning\nplain line\n", FileText());
        Assert.Equal(string.Empty, h.Sdk.GetRunTimeLogText());

        h.Test.ExpectError("boom");
        h.App.Log.Exception(new InvalidOperationException("boom"), "a test");
        string recent = h.Sdk.GetRunTimeLogText();
        Assert.StartsWith("||InvalidOperationException in a test: boom||", recent);
        Assert.Equal(2, DebugLogSDK.mLines.Count); // the message and its stack trace
    }

    [Fact]
    public void ThirtyErrorsLeaveTheLastTwentyOneLines()
    {
        for (int i = 1; i <= 30; i++) DebugLogSDK.Log("error", i);
        Assert.Equal(21, DebugLogSDK.mLines.Count);
        Assert.Equal("error, 10", DebugLogSDK.mLines[0]);
        Assert.Equal("error, 30", DebugLogSDK.mLines[^1]);
    }

    [Fact]
    public void AGameEventAddsItsLineAndStackToTheRecentLines()
    {
        GameAnalytics.SendAnalyticsString(GameAnalyticsStringKey.system_skin);
        Assert.Equal("AF : system_skin", DebugLogSDK.mLines[^2]);
        Assert.Contains(nameof(GameAnalytics), DebugLogSDK.mLines[^1]);
    }

    [Fact]
    public void AnErrorsStackBeginsAtItsCallerAndIsWrittenOutOnlyWhenRead()
    {
        h.Test.ExpectError("deep");
        var (logged, written) = (new List<long>(), new List<long>());
        for (int i = 0; i < 5; i++)
        {
            // Five samples of each kind are taken and sorted so that index 2 is the median; a
            // one-off allocation in a first call cannot decide the result.
            logged.Add(BytesOf(() => LogFromDeep(h.App.Log, 20)));
            written.Add(BytesOf(() => LogFromDeep(null, 20)));
        }
        logged.Sort();
        written.Sort();
        // Taking the frames costs a fraction of writing them out, which the log leaves to whoever reads them.
        Assert.True(logged[2] * 2 < written[2], $"logging an error: {logged[2]} bytes; writing out the same stack: {written[2]}");

        string stack = DebugLogSDK.mLines[^1];
        Assert.StartsWith($"   at {typeof(DebugLogSDKTests).FullName}.{nameof(LogFromDeep)}", stack);
        Assert.DoesNotContain("Platform.DebugLog.Error", stack);
        Assert.Equal("deep", DebugLogSDK.mLines[^2]);
    }

    static long BytesOf(Action work)
    {
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Logs "deep" this many frames down, or writes out the stack there when there is no log.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static string LogFromDeep(TowerRun.Engine.Platform.DebugLog log, int depth)
    {
        if (depth > 0) return LogFromDeep(log, depth - 1);
        if (log == null) return Environment.StackTrace;
        log.Error("deep");
        return null;
    }

    [Fact]
    public void EachStartBeginsWithAnEmptyFile()
    {
        h.App.Log.Info("from the first run");
        h.Step();
        // Relaunch hands back another harness, which must replace the field so that FileText and
        // Dispose work on the second run.
        h = h.Relaunch();
        _ = AdManager.instance;
        h.App.Log.Info("from the second run");
        h.Step();

        Assert.DoesNotContain("from the first run", FileText());
        Assert.Contains("from the second run", FileText());
    }

    [Fact]
    public void ALineLoggedByBackgroundWorkJoinsOnTheMainThread()
    {
        h.Test.ExpectError("from the background");
        var log = h.App.Log;
        var worker = new Thread(() => log.Error("from the background"));
        worker.Start();
        // After Join the error has certainly been logged, so the empty list below shows that it is
        // held for the main thread and not that the worker was slow.
        worker.Join();
        Assert.Empty(DebugLogSDK.mLines);
        h.Step(2);
        Assert.Equal("from the background", DebugLogSDK.mLines[0]);
        Assert.Contains("from the background\n", FileText());
    }
}
