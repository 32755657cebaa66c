/*
 * Plays short clips on small object trees in a test app and reads the resulting transforms back. A
 * test builds a root with an Animation component, adds clips whose tracks name children by path,
 * starts one and steps frames, 60 to the second of game time. The clips move in straight lines
 * over one second, so an expected pose is plain arithmetic on the frame count. The last test needs
 * no player and checks the time wrapping itself.
 */
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
// Inside TowerRun.Engine.* the name Animation means the namespace.

namespace TowerRun.Engine.Tests.Animations;

public class AnimationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own app, started
    /// before its scene objects are made and disposed after it.
    /// </summary>
    readonly TestApp test = TestApp.Start();

    public void Dispose() => test.Dispose();

    // A flag that rises 1 unit over 1 second on its child "Cloth".
    static AnimationClip Rise(WrapMode mode) =>
        new AnimationClip("Take 001", mode).AddKeys("Cloth", TrackProperty.LocalPosition, (0f, Vector3.Zero), (1f, Vector3.UnitY));

    (Animation player, Transform cloth) NewFlag(WrapMode mode, WrapMode componentMode = WrapMode.Default)
    {
        // Automatic play is off, so nothing moves until the test calls Play and frame counts start
        // from there. The component's own wrap mode matters only for a clip whose mode is Default.
        var root = new SceneObject("flag");
        var cloth = new SceneObject("Cloth", root.Transform).Transform;
        var player = root.AddComponent(new Animation { PlayAutomatically = false, WrapMode = componentMode });
        player.AddClip(Rise(mode));
        return (player, cloth);
    }

    /// <summary>
    /// At 60 frames a second, 90 frames are 1.5 s into a 1 s clip: Loop wraps to 0.5, PingPong is
    /// on its way back at 2 - 1.5 = 0.5, and 105 frames give 2 - 1.75 = 0.25. Once and ClampForever
    /// both rest at height 1, but only ClampForever still counts as playing. Default on both clip
    /// and component acts as Once.
    /// </summary>
    public static TheoryData<WrapMode, int, float, bool> WrapCases() => new()
    {
        // mode, frames stepped, expected height, still playing
        { WrapMode.Once, 30, 0.5f, true },
        { WrapMode.Once, 90, 1f, false },
        { WrapMode.Default, 90, 1f, false },
        { WrapMode.Loop, 90, 0.5f, true },
        { WrapMode.PingPong, 90, 0.5f, true },
        { WrapMode.PingPong, 105, 0.25f, true },
        { WrapMode.ClampForever, 90, 1f, true },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrap_modes(WrapMode mode, int frames, float height, bool playing)
    {
        var (player, cloth) = NewFlag(mode);
        Assert.True(player.Play("Take 001"));
        test.Step(frames);
        Assert.Equal(height, cloth.LocalPosition.Y, 3);
        Assert.Equal(playing, player.IsPlaying);
    }

    [Fact]
    public void Component_wrap_mode_serves_clips_with_default()
    {
        var (player, cloth) = NewFlag(WrapMode.Default, componentMode: WrapMode.Loop);
        player.Play("Take 001");
        // 75 frames are 1.25 s, which the component's Loop wraps to 0.25; under Once the cloth
        // would rest at 1.
        test.Step(75);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, cloth.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_clip_is_as_long_as_its_last_key_even_when_a_track_comes_after_its_length_was_read()
    {
        var clip = Rise(WrapMode.Once);
        // Reading the length before the second track is added matters: a length remembered from
        // this read would stay at 1 instead of growing to 2.5.
        Assert.Equal(1f, clip.Length);
        clip.AddKeys("Cloth", TrackProperty.LocalScale, (0f, Vector3.One), (2.5f, Vector3.One * 2f));
        Assert.Equal(2.5f, clip.Length);
    }

    [Fact]
    public void A_track_without_a_curve_on_an_axis_leaves_that_axis_as_it_is()
    {
        var root = new SceneObject("spinner");
        var blade = new SceneObject("Blade", root.Transform).Transform;
        blade.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        // The null stands for the X curve and Z is left out; only Y has keys, so the 30 degrees
        // set on X must survive while Y reaches 45 halfway.
        var clip = new AnimationClip("Turn", WrapMode.Once).AddTrack("Blade", TrackProperty.LocalEulerAngles, null, AnimationCurve.Linear((0f, 0f), (1f, 90f)));
        var player = root.AddComponent(new Animation { PlayAutomatically = false });
        player.AddClip(clip);
        player.Play("Turn");
        test.Step(30);
        var angles = blade.LocalEulerAngles;
        Assert.Equal(30f, angles.X, 2);
        Assert.Equal(45f, angles.Y, 1);
    }

    [Fact]
    public void State_can_be_driven_by_hand_with_normalized_time_and_sample()
    {
        var (player, cloth) = NewFlag(WrapMode.Once);
        // With time stopped, stepping cannot advance the clip, so only the time set by hand
        // decides the pose.
        test.App.Time.TimeScale = 0f;
        player.Play("Take 001");
        var state = player["Take 001"];
        Assert.Equal(1f, state.Length);
        Assert.Equal(WrapMode.Once, state.WrapMode);

        state.NormalizedTime = 0.75f;
        // Sample writes the pose at once, without a frame having to pass.
        player.Sample();
        Assert.Equal(0.75f, cloth.LocalPosition.Y, 4);
        test.Step(10); // frozen time: the pose stays
        Assert.Equal(0.75f, state.NormalizedTime, 4);
    }

    [Fact]
    public void Play_plays_automatically_stops_others_and_reports_missing_clips()
    {
        var root = new SceneObject("o");
        // The root stays inactive while the clips are added, so that automatic play, which happens
        // on activation, finds them; it starts the first one added, "spin".
        root.SetActive(false);
        var player = root.AddComponent<Animation>();
        // An empty path targets the object that carries the component, not a child.
        player.AddClip(new AnimationClip("spin", WrapMode.Loop).AddKeys("", TrackProperty.LocalEulerAngles, (0f, Vector3.Zero), (1f, new Vector3(0, 180, 0))));
        player.AddClip(new AnimationClip("grow", WrapMode.Once).AddKeys("", TrackProperty.LocalScale, (0f, Vector3.One), (1f, new Vector3(2))));
        root.SetActive(true);
        Assert.True(player.IsPlayingClip("spin"));

        test.Step(30);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 2);
        player.Play("grow");
        // Play stops the other clip at once, before any frame is stepped.
        Assert.False(player.IsPlayingClip("spin"));
        test.Step(30);
        Assert.Equal(1.5f, root.Transform.LocalScale.X, 3);
        Assert.False(player.Play("missing"));
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Missing_child_paths_are_skipped()
    {
        // This root has no "Cloth" child, so the clip's only track has no target; stepping must
        // neither throw nor stop the clip.
        var root = new SceneObject("o");
        var player = root.AddComponent(new Animation { PlayAutomatically = false });
        player.AddClip(Rise(WrapMode.Loop));
        player.Play("Take 001");
        test.Step(10);
        Assert.True(player.IsPlaying);
    }
    // "loop" holds the cloth at height 0, "open" at height 1: a fade shows the weighted mix of the two.
    static AnimationClip Hold(string name, float y, WrapMode mode) =>
        new AnimationClip(name, mode).AddKeys("Cloth", TrackProperty.LocalPosition, (0f, new Vector3(0f, y, 0f)), (1f, new Vector3(0f, y, 0f)));

    /// <summary>
    /// The 0.2 s fade lasts 12 frames, so at frame 6 both sides weigh half: 0 and 1 give 0.5, while
    /// a cloth resting at 2 gives 1.5. The old clip stops when the fade is complete, not when it
    /// begins.
    /// </summary>
    public static TheoryData<bool, int, float, bool> CrossFadeCases() => new()
    {
        // "loop" playing before the fade (else the cloth stands still at height 2), frames into a 0.2 s fade, height, "loop" still playing
        { true, 0, 0f, true },
        { true, 6, 0.5f, true },
        { true, 12, 1f, false },
        { true, 30, 1f, false },
        { false, 6, 1.5f, false },
        { false, 12, 1f, false },
    };

    [Theory]
    [MemberData(nameof(CrossFadeCases))]
    public void Cross_fade_blends_from_the_shown_pose_and_stops_the_old_clip(bool loopPlaying, int frames, float height, bool loopStill)
    {
        var root = new SceneObject("box");
        var cloth = new SceneObject("Cloth", root.Transform).Transform;
        var player = root.AddComponent(new Animation { PlayAutomatically = false });
        player.AddClip(Hold("loop", 0f, WrapMode.Loop));
        player.AddClip(Hold("open", 1f, WrapMode.ClampForever));
        if (loopPlaying) player.Play("loop");
        else cloth.LocalPosition = new Vector3(0f, 2f, 0f);
        // One frame puts the loop's pose on the cloth before the fade starts; with nothing
        // playing, it shows that the player leaves the cloth at 2.
        test.Step();
        if (!loopPlaying) Assert.Equal(2f, cloth.LocalPosition.Y, 4);

        Assert.True(player.CrossFade("open", 0.2f));
        test.Step(frames);
        Assert.Equal(height, cloth.LocalPosition.Y, 3);
        Assert.True(player.IsPlayingClip("open"));
        Assert.Equal(loopStill, player.IsPlayingClip("loop"));
        Assert.Equal(frames < 12, player.IsFading);
    }

    [Fact]
    public void Cross_fade_to_a_missing_clip_changes_nothing_and_a_new_play_ends_the_fade()
    {
        var (player, cloth) = NewFlag(WrapMode.Loop);
        player.AddClip(Hold("open", 1f, WrapMode.ClampForever));
        player.Play("Take 001");
        Assert.False(player.CrossFade("missing", 0.2f));
        Assert.True(player.IsPlayingClip("Take 001"));

        player.CrossFade("open", 0.5f);
        // Three frames are well inside the 30-frame fade, so the Play that follows interrupts it.
        test.Step(3);
        player.Play("Take 001");
        Assert.False(player.IsFading);
        Assert.False(player.IsPlayingClip("open"));
        test.Step(30);
        // "open" holds the cloth at exactly 1, so a lower height shows that the rising clip alone
        // drives it again.
        Assert.True(cloth.LocalPosition.Y < 1f);
    }

    [Fact]
    public void A_replaced_target_is_found_again_and_a_clip_with_as_many_tracks_animates_its_own_targets()
    {
        var (player, cloth) = NewFlag(WrapMode.Loop);
        // The pole is a sibling of the cloth. "Lean" has one track, just as "Take 001" has, so a
        // player that told clips apart by track count alone would go on driving the cloth.
        var pole = new SceneObject("Pole", cloth.Parent).Transform;
        player.AddClip(new AnimationClip("Lean", WrapMode.Loop)
            .AddKeys("Pole", TrackProperty.LocalScale, (0f, Vector3.One), (1f, new Vector3(2f))));
        player.Play("Take 001");
        test.Step(15);
        // The cloth is destroyed in mid-play and another of the same name takes its place under
        // the same parent. The clip's time runs on, so after 15 + 15 frames the new cloth stands
        // at 0.5.
        SceneObject.DestroyImmediate(cloth.SceneObject);
        var newCloth = new SceneObject("Cloth", pole.Parent).Transform;
        test.Step(15);
        Assert.Equal(0.5f, newCloth.LocalPosition.Y, 3);

        player.Play("Lean");
        test.Step(30);
        Assert.Equal(1.5f, pole.LocalScale.X, 3);
        Assert.Equal(Vector3.One, newCloth.LocalScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.99999994f)]
    [InlineData(1f)]
    [InlineData(1.7f)]
    [InlineData(2f)]
    [InlineData(-0.25f)]
    [InlineData(-3.1f)]
    public void Wrapped_times_are_the_remainders_bit_for_bit(float time)
    {
        // A time inside the clip skips the remainder; what it shows must not move by a bit.
        float loop = time % 1f;
        // The % operator keeps the sign of the time, so negative results are shifted up by one
        // period: -0.25 becomes 0.75 in a loop.
        loop = loop < 0 ? loop + 1f : loop;
        float p = time % 2f;
        if (p < 0) p += 2f;
        // A ping-pong period is twice the clip's length, and its second half runs backwards: 1.7
        // shows 0.3, and -0.25 becomes 1.75, which shows 0.25.
        float ping = p <= 1f ? p : 2f - p;
        // Comparing bits leaves no tolerance and even tells 0 from -0, which compare as equal
        // floats.
        Assert.Equal(BitConverter.SingleToInt32Bits(loop), BitConverter.SingleToInt32Bits(AnimationClip.WrapTime(time, 1f, WrapMode.Loop)));
        Assert.Equal(BitConverter.SingleToInt32Bits(ping), BitConverter.SingleToInt32Bits(AnimationClip.WrapTime(time, 1f, WrapMode.PingPong)));
    }
}
