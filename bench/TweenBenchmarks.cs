/*
 * Measures the cost of one app frame while 500 endlessly looping tweens run: setup starts them
 * once, and each benchmark call advances the same app, so the load stays constant between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Tweening;

namespace TowerRun.Bench;

/// <summary>One frame of 500 running tweens (moves, rotations, scales, a few timelines), with no scene components.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    TestApp test;

    [GlobalSetup]
    public void Setup()
    {
        test = TestApp.Start();
        // The remainder of i by 5 picks the kind, giving 100 objects of each.
        for (int i = 0; i < 500; i++)
        {
            var t = new SceneObject("o" + i).Transform;
            switch (i % 5)
            {
                // Durations run from 1 s (i = 0) to 1.495 s (i = 495), so these tweens do not all
                // turn back on the same frame.
                case 0: t.TweenLocalMoveX(2f, 1f + i * 0.001f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo); break;
                // A full turn ends where it began, so it can restart without Yoyo and not jump.
                case 1: t.TweenLocalRotate(new Vector3(0, 360, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1); break;
                case 2: t.TweenScale(1.2f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 3: t.TweenMove(new Vector3(0, 3, 0), 1.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                default:
                    // Up in 0.4 s and down in 0.4 s ends at height 0, ready to repeat.
                    Tweens.Timeline()
                        .Append(t.TweenLocalMoveY(1f, 0.4f))
                        .Append(t.TweenLocalMoveY(0f, 0.4f))
                        .SetLoops(-1);
                    break;
            }
        }
        // Steps the app before timing, so the tweens' first-step work stays out of the
        // measurement.
        test.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => test.Dispose();

    [Benchmark]
    public void Frame_with_500_tweens() => test.App.Step(TestApp.FrameTime);
}
