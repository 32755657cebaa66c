using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Animations;

/// <summary>
/// Turns <see cref="Target"/> about its local up axis at a steady rate on scaled time while enabled, carrying on
/// from where it stopped when enabled again. Meant for the many small things of a level that only ever spin (coins):
/// the app's <see cref="SpinClock"/> turns them all in one pass a frame, with no clip or tween each.
/// </summary>
public sealed class Spin : Component
{
    SpinClock clock;
    internal int ClockIndex = -1;

    /// <summary>The object turned: its local rotation is set each frame (the spinner's own object when none).</summary>
    public Transform Target { get; set; }
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float DegreesPerSecond { get; set; }
    /// <summary>The turn shown, in degrees within one circle.</summary>
    public float Angle { get; private set; }

    protected internal override void OnEnabled()
    {
        Target ??= Transform;
        clock = SpinClock.Of(App);
        clock.Add(this);
    }

    protected internal override void OnDisabled() => clock?.Remove(this);

    internal void Advance(float dt)
    {
        if (!Target.IsAlive()) return;
        Angle = (Angle + DegreesPerSecond * dt) % 360f;
        Target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.Rad(Angle));
    }
}

/// <summary>The app's one pass over its enabled <see cref="Spin"/>s each frame.</summary>
public sealed class SpinClock : IFrameSystem
{
    readonly List<Spin> spins = new();

    SpinClock() { }

    /// <summary>The clock of an app, created and added to its loop on first use.</summary>
    public static SpinClock Of(App app) => app.GetSystem<SpinClock>() ?? app.AddSystem(new SpinClock());

    /// <summary>With the tweens: what turns is posed before the frame's last moves are looked at.</summary>
    public int Order => 200;

    /// <summary>How many spins turn now.</summary>
    public int Count => spins.Count;

    internal void Add(Spin s)
    {
        if (s.ClockIndex >= 0) return;
        s.ClockIndex = spins.Count;
        spins.Add(s);
    }

    internal void Remove(Spin s)
    {
        int i = s.ClockIndex;
        if (i < 0) return;
        var last = spins[^1];
        spins[i] = last;
        last.ClockIndex = i;
        spins.RemoveAt(spins.Count - 1);
        s.ClockIndex = -1;
    }

    void IFrameSystem.Frame(Timing.GameTime time)
    {
        float dt = time.DeltaTime;
        if (dt == 0f) return;
        for (int i = 0; i < spins.Count; i++) spins[i].Advance(dt);
    }

    void IFrameSystem.Shutdown()
    {
        for (int i = 0; i < spins.Count; i++) spins[i].ClockIndex = -1;
        spins.Clear();
    }
}
