/*
 * Plays a level twice under the same seed, clock, stored progress and pointer script, and requires
 * both runs to end in an identical state. Play starts a new game, drives it frame by frame and
 * returns a digest together with the runner's distance from the origin. Hash makes the digest by
 * sending the scene trees and the preferences through the Write overloads into one byte stream.
 * The runs go one after the other, the first game disposed before the second starts.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Determinism;

/// <summary>A level played twice from the same seed, clock and input ends in the same state, bit for bit.</summary>
public class LevelDeterminismTests
{
    const int Frames = 900;
    static readonly DateTime Start = new(2026, 12, 24, 6, 0, 0, DateTimeKind.Utc);

    // Press mid-screen to start, then weave: the pointer's offset from the centre from each listed frame on.
    static readonly (int Frame, float Dx)[] Script = { (10, 0f), (40, 60f), (90, 150f), (160, 30f), (230, -110f), (330, 0f), (420, 110f), (520, -70f) };
    /// <summary>
    /// Lies after the last Script entry (frame 520) and before Frames, so steps 700 to 899 run with
    /// the pointer lifted.
    /// </summary>
    const int ReleaseFrame = 700;

    static (string Hash, float Travelled) Play(int level, int seed)
    {
        using var game = GameTestApp.Start(scene: null, configure: o => o.Seed = seed);
        game.App.Clock.Set(Start);
        game.Prefs.SetInt(PrefKeys.LevelIndex, level);
        game.Prefs.SetInt(PrefKeys.TotalIndex, level);
        GameDataManager.instance.SaveGameData();
        game.Open(level.ToString(CultureInfo.InvariantCulture));
        // The black overlay takes presses until it has faded.
        game.StepUntil(() => GameManager.instance.isL && !GameManager.instance.loadingImg.SceneObject.ActiveInHierarchy, 300, "The level's overlay faded");
        var pointer = game.Test.Pointer;
        int next = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            // Only an exact frame match advances next, so Script must stay in ascending order
            // without repeated frames. With a screen 1080 wide, frame 40 moves the pointer to x =
            // 540 + 60 = 600.
            if (next < Script.Length && Script[next].Frame == frame)
            {
                var device = game.App.Device;
                var at = new Vector2(device.ScreenWidth / 2f + Script[next].Dx, device.ScreenHeight / 2f);
                if (next == 0) pointer.Press(at); else pointer.MoveTo(at);
                next++;
            }
            if (frame == ReleaseFrame) pointer.Release();
            game.Step();
        }
        return (Hash(game), PlayerController.instance.parent.Position.Length());
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(12, 3)]     // sliders and planks move by tweens and sequences
    [InlineData(12, 4)]
    public void The_same_level_seed_and_input_end_in_the_same_state(int level, int seed)
    {
        var first = Play(level, seed);
        var second = Play(level, seed);
        // Two runs that never got started would also match, so the distance is checked first.
        Assert.True(first.Travelled > 10f, $"the run did not get going: the runner is {first.Travelled} from the start");
        Assert.Equal(first, second);
    }

    // Every transform and body in the open and the kept scenes, in hierarchy order, then the preference store.
    static string Hash(GameTestApp game)
    {
        using var buffer = new MemoryStream();
        // Closing the writer flushes it before the bytes are taken; ToArray still works on the
        // closed MemoryStream.
        using (var w = new BinaryWriter(buffer))
        {
            var scenes = game.App.Scenes;
            foreach (var root in scenes.ActiveScene.Roots.Concat(scenes.PersistentScene.Roots)) Write(w, root.Transform);
            // Ordinal sorting makes the digest independent of the order in which the store lists
            // its keys.
            foreach (string key in game.Prefs.Keys.Order(StringComparer.Ordinal))
                w.Write($"{key}={Convert.ToString(game.Prefs.GetValue(key), CultureInfo.InvariantCulture)}");
        }
        return Convert.ToHexString(SHA256.HashData(buffer.ToArray()));
    }

    static void Write(BinaryWriter w, Transform t)
    {
        var o = t.SceneObject;
        w.Write(o.Name);
        w.Write(o.Tag);
        w.Write(o.ActiveSelf);
        Write(w, t.LocalPosition);
        Write(w, t.LocalScale);
        var q = t.LocalRotation;
        w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W);
        foreach (var c in o.Components)
        {
            w.Write(c.GetType().Name);
            w.Write(c.Enabled);
            if (c is PhysicsBody b)
            {
                Write(w, b.Velocity);
                Write(w, b.AngularVelocity);
                w.Write(b.IsSleeping);
                w.Write(b.IsKinematic);
            }
        }
        // The child count goes ahead of the children, so the same nodes nested differently give
        // different bytes.
        w.Write(t.ChildCount);
        foreach (var child in t.Children) Write(w, child);
    }

    static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z);
    }
}
