/*
 * Guards the rule that running tweens costs no managed memory once the engine has warmed up. Two
 * components start, kill and finish tweens during the frames, while 200 further objects carry
 * endless ones. The test steps past the warm-up, then compares the thread's allocation counter
 * before and after 600 frames.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Tweening;

namespace TowerRun.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    /// <summary>The tower's rule: every frame the field of view is tweened again towards a target, replacing the last tween.</summary>
    sealed class FieldOfViewRule : Component, IFrameHook
    {
        public const string Id = "tower-fov";
        public Camera Camera;
        public void OnFrame()
        {
            // Killing first keeps a single tween under the id; without it a new one would pile up
            // each frame.
            Tweens.Kill(Id);
            // The target flips every 60 frames, so the tween is replaced both on the way up and on
            // the way down.
            float target = Time.FrameCount % 120 < 60 ? 60f : 90f;
            Camera.TweenFieldOfView(target, 0.5f).SetId(Id);
        }
    }

    /// <summary>Short tweens started every few frames, as pickups and coin fly-ins do.</summary>
    sealed class Spawner : Component, IFrameHook
    {
        public void OnFrame()
        {
            // A 0.1 second tween lasts 6 frames at 60 per second, so each scale tween overlaps the
            // next one, started 5 frames later.
            if (Time.FrameCount % 5 != 0) return;
            Transform.TweenScale(0.9f, 0.1f).SetEase(Ease.OutBack);
            Tweens.Timeline()
                .Append(Transform.TweenLocalMoveY(1f, 0.05f))
                .Append(Transform.TweenLocalMoveY(0f, 0.05f));
        }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var test = TestApp.Start();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        new SceneObject("rule").AddComponent(new FieldOfViewRule { Camera = cam });
        new SceneObject("spawner").AddComponent<Spawner>();
        for (int i = 0; i < 200; i++)
        {
            var t = new SceneObject("o" + i).Transform;
            // Yoyo lengths run from 1 to 2.98 seconds, so these tweens turn round on different
            // frames.
            if (i % 2 == 0) t.TweenLocalMoveX(2f, 1f + i * 0.01f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            else t.TweenLocalRotate(new Vector3(0, 360, 0), 2f, RotateMode.FastBeyond360).SetLoops(-1);
        }

        test.Step(120); // pools and lists reach their sizes
        // The counter covers the calling thread alone, so work done on other threads would not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // These two checks show that the rule was really at work during the measured frames.
        Assert.True(Tweens.IsTweening(FieldOfViewRule.Id));
        Assert.InRange(cam.FieldOfView, 60f, 90f);
    }
}
