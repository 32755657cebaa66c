using System.Diagnostics;
using System.Globalization;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;
using TowerRun.Game;

namespace TowerRun.Desktop;

/// <summary>
/// What the bench reads from a bot's run of the real program (`--measure`): every frame stepped (result screens and
/// ads included), the time they took, and the bytes allocated on every thread once the first level is left (its
/// screens, pools and first-run code have been made by then): on every thread in all, and on the game's thread in the
/// frames of a running level (read cheaply each frame, so measuring barely slows the run).
/// </summary>
sealed class RunMeasure : IFrameSystem
{
    readonly App app;
    readonly long startTicks = Stopwatch.GetTimestamp();
    readonly long startFrame;
    long bytesAfterFirst = -1, lastFrameEnd, runningBytes;
    int levelsAfterFirst, runningFrames;

    public RunMeasure(App app)
    {
        this.app = app;
        startFrame = app.Time.FrameCount;
        app.AddSystem(this);
    }

    // Last after every frame: what the frame allocated is what came since the previous frame's end.
    public int Order => int.MaxValue;

    public void AfterFrame(GameTime time)
    {
        if (bytesAfterFirst < 0) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        var runner = PlayerController.instance;
        if (runner.IsAlive() && runner.state == GameState.Playing)
        {
            runningBytes += now - lastFrameEnd;
            runningFrames++;
        }
        lastFrameEnd = now;
    }

    public void LevelLeft(int level)
    {
        if (level == 1)
        {
            bytesAfterFirst = GC.GetTotalAllocatedBytes(precise: true);
            lastFrameEnd = GC.GetAllocatedBytesForCurrentThread();
        }
        else levelsAfterFirst++;
    }

    public void Report(TextWriter output)
    {
        long bytes = bytesAfterFirst < 0 ? 0 : GC.GetTotalAllocatedBytes(precise: true) - bytesAfterFirst;
        double seconds = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        long frames = app.Time.FrameCount - startFrame;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "measure: frames={0} seconds={1:F3} frames_per_s={2:F0} levels_after_1={3} allocated_after_level_1={4} " +
            "running_frames_after_level_1={5} allocated_in_them={6}",
            frames, seconds, frames / seconds, levelsAfterFirst, bytes, runningFrames, runningBytes));
    }
}
