using System.Numerics;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Runner;

public class SteadyStateTests
{
    [Fact]
    public void RunningAndSteeringATowerAllocatesNothingFrameToFrame()
    {
        using var s = RunnerScene.Start(beforeStart: p => p.SetInt("cubeNum", 4));
        for (int i = 0; i < 4; i++) s.Tower.StackedCubes(RunnerRig.Cube.Instantiate(s.Tower.Transform), false);
        var pointer = s.Game.Test.Pointer;
        pointer.Press(new Vector2(540f, 960f));
        // A first swing runs every path once (first calls may allocate); the second is measured.
        Swing(s, pointer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Swing(s, pointer);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(9, s.Cubes);
        Assert.True(bytes < 4096, $"{bytes} bytes allocated over 600 frames");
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
