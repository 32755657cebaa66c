using System.Numerics;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Runner;

public class SteadyStateTests
{
    [Fact]
    public void RunningAndSteeringATowerAllocatesNothingFrameToFrame()
    {
        using var s = RunnerScene.Start(beforeStart: p => p.SetInt(PrefKeys.cubeNum, 4));
        for (int i = 0; i < 4; i++) s.Tower.StackedCubes(RunnerRig.Cube.Instantiate(s.Tower.Transform), false);
        var pointer = s.Game.Test.Pointer;
        pointer.Press(new Vector2(540f, 960f));
        // A first swing runs every path once (first calls may allocate); the next two are measured. A cost per frame
        // shows in both; a one-off growth of some runtime buffer under a loaded machine shows in one at most.
        Swing(s, pointer);
        long first = MeasuredSwing(s, pointer);
        long second = MeasuredSwing(s, pointer);

        Assert.Equal(9, s.Cubes);
        long bytes = Math.Min(first, second);
        Assert.True(bytes < 4096, $"{first} and {second} bytes allocated over two runs of 600 frames");
    }

    static long MeasuredSwing(RunnerScene s, TowerRun.Engine.Input.ScriptedInputSource pointer)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Swing(s, pointer);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A slow swipe back and forth over 600 frames.
    static void Swing(RunnerScene s, TowerRun.Engine.Input.ScriptedInputSource pointer)
    {
        for (int i = 0; i < 600; i++)
        {
            pointer.MoveTo(new Vector2(540f + 60f * MathF.Sin(i * 0.05f), 960f));
            s.Step();
        }
    }
}
