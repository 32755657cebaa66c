using System.Diagnostics;
using System.Globalization;
using TowerRun.Engine.Core;

namespace TowerRun.Desktop;

/// <summary>
/// What the bench reads from a bot's run of the real program (`--measure`): every frame stepped (result screens and
/// ads included), the time they took, and the bytes allocated on every thread once the first level is left
/// (its screens, pools and first-run code have been made by then).
/// </summary>
sealed class RunMeasure(App app)
{
    readonly long startTicks = Stopwatch.GetTimestamp();
    readonly long startFrame = app.Time.FrameCount;
    long bytesAfterFirst = -1;
    int levelsAfterFirst;

    public void LevelLeft(int level)
    {
        if (level == 1) bytesAfterFirst = GC.GetTotalAllocatedBytes(precise: true);
        else levelsAfterFirst++;
    }

    public void Report(TextWriter output)
    {
        long bytes = bytesAfterFirst < 0 ? 0 : GC.GetTotalAllocatedBytes(precise: true) - bytesAfterFirst;
        double seconds = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        long frames = app.Time.FrameCount - startFrame;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "measure: frames={0} seconds={1:F3} frames_per_s={2:F0} allocated_after_level_1={3} levels_after_1={4}",
            frames, seconds, frames / seconds, bytes, levelsAfterFirst));
    }
}
