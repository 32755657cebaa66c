/*
 * Tests FrameScript, which runs an enumerator one yield at a time so that a caller can step the
 * app between yields. Advance returns true when a frame is due and false once the script has
 * ended, and other yielded values go to the mark callback.
 */
using System.Collections;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Tests.Core;

public class FrameScriptTests
{
    // Two frames, a nested step of three with a mark on its second, then one more frame.
    static IEnumerator Outer(List<string> seen)
    {
        seen.Add("start");
        yield return null;
        yield return null;
        yield return Inner(seen);
        seen.Add("after inner");
        yield return null;
        seen.Add("end");
    }

    static IEnumerator Inner(List<string> seen)
    {
        yield return null;
        yield return "picture";
        seen.Add("inner end");
        yield return null;
    }

    [Fact]
    public void Each_yield_is_one_frame_nested_steps_run_inside_their_caller_and_marks_come_before_their_frame()
    {
        using var t = TestApp.Start();
        var seen = new List<string>();
        var script = new FrameScript(Outer(seen), mark => seen.Add("mark " + mark + " at frame " + t.App.Time.FrameCount));
        long first = t.App.Time.FrameCount;
        int frames = 0;
        // Outer yields 2 frames, Inner 3 and Outer 1 more, which makes 6: yielding Inner costs no
        // frame of its own. Three frames have passed when the mark is reached, hence first + 3.
        while (script.Advance())
        {
            t.App.Step(TestApp.FrameTime);
            frames++;
        }
        Assert.True(script.Done);
        Assert.Equal(6, frames);
        Assert.Equal(6, t.App.Time.FrameCount - first);
        Assert.Equal(["start", $"mark picture at frame {first + 3}", "inner end", "after inner", "end"], seen);
        Assert.False(script.Advance());
    }

    [Fact]
    public void A_stopped_script_gives_no_more_frames()
    {
        var seen = new List<string>();
        var script = new FrameScript(Outer(seen));
        Assert.True(script.Advance());
        script.Stop();
        Assert.True(script.Done);
        Assert.False(script.Advance());
        // Stopping runs none of the remaining steps, and no app is needed since nothing is
        // stepped.
        Assert.Equal(["start"], seen);
    }
}
