/*
 * Exercises the Animator by stepping a small test app and reading the height of one animated
 * child, so a wrong state or blend shows up as a wrong number. Each test gets its own app and
 * builds a character with NewCharacter, whose controller comes from Character. It then drives the
 * animator through Play, CrossFade or SetTrigger and advances time with test.Step, where 60 frames
 * make one second. The app must be running before a character is built, because new scene objects
 * attach to the current app.
 */
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Animations;

public class AnimatorTests : IDisposable
{
    readonly TestApp test = TestApp.Start();

    public void Dispose() => test.Dispose();

    // Poses are heights of the child "Body": Run bobs between 0 and 0.2, Down sits at -0.5, Dance at 2, Fail at -1.
    static AnimationClip Hold(string name, float y, float length, WrapMode mode) =>
        new AnimationClip(name, mode).AddKeys("Body", TrackProperty.LocalPosition, (0f, new Vector3(0, y, 0)), (length, new Vector3(0, y, 0)));

    /// <summary>
    /// Run is added first and so is the state the animator starts in. Exit times are fractions of
    /// the clip: Down lasts 0.5 s, so exitTime 1 leaves it after 30 frames. Dance and Fail have no
    /// way out of their own and are left by a trigger, Play or CrossFade.
    /// </summary>
    static AnimatorController Character()
    {
        var c = new AnimatorController("character");
        var layer = c.AddLayer("Base");
        layer.AddState("Run", new AnimationClip("Run", WrapMode.Loop)
            .AddKeys("Body", TrackProperty.LocalPosition, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.2f, 0)), (1f, Vector3.Zero)));
        layer.AddState("Down", Hold("Down", -0.5f, 0.5f, WrapMode.Once)).AddTransition("Run", exitTime: 1f, duration: 0f);
        layer.AddState("Jump", Hold("Jump", 1f, 0.5f, WrapMode.Once)).AddTransition("Run", exitTime: 1f, duration: 0.25f);
        layer.AddState("Dance", Hold("Dance", 2f, 1f, WrapMode.Loop));
        layer.AddState("Fail", Hold("Fail", -1f, 1f, WrapMode.Once));
        layer.AddAnyStateTransition("Dance", "Dance", duration: 0f);
        layer.AddAnyStateTransition("Fail", "Fail", duration: 0f);
        return c;
    }

    (Animator animator, Transform body) NewCharacter()
    {
        var root = new SceneObject("character");
        // The name must match the track path "Body" in the clips, or the tests would read a height
        // that no clip moves.
        var body = new SceneObject("Body", root.Transform).Transform;
        var animator = root.AddComponent(new Animator { Controller = Character() });
        return (animator, body);
    }

    /// <summary>
    /// 30 frames are 0.5 s, the peak of the one-second Run clip. Another 60 frames add a whole
    /// loop, so the height is the same while NormalizedTime reads 1.5: it counts loops and does not
    /// wrap at 1.
    /// </summary>
    [Fact]
    public void Starts_in_the_first_state_and_loops_it()
    {
        var (animator, body) = NewCharacter();
        test.Step(30);
        Assert.True(animator.IsInState("Run"));
        Assert.Equal(0.2f, body.LocalPosition.Y, 3);
        test.Step(60);
        Assert.Equal(0.2f, body.LocalPosition.Y, 3);
        Assert.Equal(1.5f, animator.GetCurrentState().NormalizedTime, 3);
    }

    /// <summary>
    /// The pose is checked before any step, so Play with a time must apply it at once. After 20
    /// frames Down stands at 0.33 s of 0.5 s; after 40 it is past its end and the exit transition,
    /// with duration 0, has cut to Run.
    /// </summary>
    [Fact]
    public void Play_from_the_start_then_exit_time_returns_to_run()
    {
        var (animator, body) = NewCharacter();
        animator.Play("Down", 0, 0f);
        Assert.Equal(-0.5f, body.LocalPosition.Y, 4);
        test.Step(20);
        Assert.True(animator.IsInState("Down"));
        test.Step(20);
        Assert.True(animator.IsInState("Run"));
    }

    /// <summary>
    /// 15 frames bring Run to 0.25. Play without a time leaves that untouched, while an explicit
    /// time of 0 restarts the state even though it is already playing.
    /// </summary>
    [Fact]
    public void Play_without_a_time_carries_on_a_state_that_already_plays()
    {
        var (animator, _) = NewCharacter();
        test.Step(15);
        animator.Play("Run");
        Assert.Equal(0.25f, animator.GetCurrentState().NormalizedTime, 3);
        animator.Play("Run", 0, 0f);
        Assert.Equal(0f, animator.GetCurrentState().NormalizedTime);
    }

    /// <summary>
    /// One step is enough to take the any-state transition, and its zero duration gives the full
    /// Dance pose in that same frame. Fail is then triggered out of Dance, which shows that the
    /// transition does not depend on starting from Run.
    /// </summary>
    [Fact]
    public void Triggers_move_to_their_state_once_and_are_used_up()
    {
        var (animator, body) = NewCharacter();
        animator.SetTrigger("Dance");
        test.Step();
        Assert.True(animator.IsInState("Dance"));
        Assert.False(animator.IsTriggerSet("Dance"));
        Assert.Equal(2f, body.LocalPosition.Y, 4);
        test.Step(120);
        Assert.True(animator.IsInState("Dance"));

        animator.SetTrigger("Fail");
        test.Step();
        Assert.True(animator.IsInState("Fail"));
    }

    /// <summary>
    /// The fade starts inside the CrossFade call, before any step, and lasts 30 frames. At frame 15
    /// the weight is 0.5, so the height is 2 + 0.5 * (-1 - 2) = 0.5.
    /// </summary>
    [Fact]
    public void Cross_fade_blends_from_the_old_pose()
    {
        var (animator, body) = NewCharacter();
        animator.Play("Dance");
        animator.CrossFade("Fail", 0.5f);
        Assert.True(animator.IsInTransition());
        test.Step(15);
        Assert.Equal(0.5f, body.LocalPosition.Y, 2); // half way from 2 to -1
        test.Step(15);
        Assert.False(animator.IsInTransition());
        Assert.Equal(-1f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Disabled_animator_holds_its_pose_and_unknown_states_are_reported()
    {
        var (animator, body) = NewCharacter();
        test.Step(15);
        float y = body.LocalPosition.Y;
        animator.Enabled = false;
        test.Step(30);
        // Compared without a tolerance: a disabled animator must not write the pose at all, not
        // even a nearly equal one.
        Assert.Equal(y, body.LocalPosition.Y);

        var lines = new List<string>();
        test.App.Log.MessageReceived += m => lines.Add(m.Text);
        animator.Play("Nope");
        Assert.Contains(lines, l => l.Contains("Nope"));
        Assert.True(animator.IsInState("Run"));
    }

    /// <summary>
    /// Animators 0 to 9 each get one cross fade to Jump, one per 60 frames, and 10 to 16 each get a
    /// Dance trigger, one per 90 frames; 17 to 19 just loop Run. The measured pass thus covers
    /// fades, triggers, exit transitions and plain looping.
    /// </summary>
    [Fact]
    public void Running_animators_allocate_nothing_per_frame()
    {
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++) animators.Add(NewCharacter().animator);
        void Run()
        {
            for (int frame = 0; frame < 600; frame++)
            {
                if (frame % 60 == 0) animators[frame / 60].CrossFade("Jump", 0.2f);
                if (frame % 90 == 0) animators[frame / 90 + 10].SetTrigger("Dance");
                test.Step();
            }
        }
        Run(); // first use of each state fills the caches
        // The counter covers the current thread only, so the check holds for work that Step does
        // on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(animators[10].IsInState("Dance"));
    }
}
