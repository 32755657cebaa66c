using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Effects;

/// <summary>Where new particles appear and which way they fly. Cones and rings lie around the local up axis.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc, flying up and spreading by the cone angle.</summary>
    Cone,
    /// <summary>On a flat circle, flying outwards in its plane.</summary>
    Ring,
}

/// <summary>What the renderer draws for each particle.</summary>
public enum ParticleMesh { Quad, Cube }

/// <summary>Local particles move with the emitter; world particles stay where they were emitted.</summary>
public enum SimulationSpace { Local, World }

/// <summary>A number drawn evenly from a range each time a particle is born.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Draw(Random random) => Draw(random.NextDouble());
    /// <summary>The number at <paramref name="unit"/> (0 to 1) of the way through the range.</summary>
    public float Draw(double unit) => Min + (float)unit * (Max - Min);
}

/// <summary>A number of particles emitted at a time of the emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float Rotation;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits and moves particles in a fixed pool (no allocation per frame): bursts and a steady rate over an emission
/// cycle, start speed, size, colour and lifetime, gravity, shapes, colour and size over lifetime. Child systems follow
/// Play, Stop, Clear and Simulate when asked. The renderer reads <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Component, IFrameHook
{
    const float Gravity = 9.81f;
    const float MaxStep = 1f / 30f;

    readonly List<ParticleSystem> childScratch = new();
    readonly List<ParticleBurst> bursts = new();
    // Made at its final size when the system is created (systems are set up before they join their object), so a
    // system that sets its size costs one array, not one of the default size first.
    Particle[] pool = Array.Empty<Particle>();
    int maxParticles = 100;
    int count;
    float cycleTime;
    float delayLeft;
    float rateCarry;
    int? seed;
    // A generator of its own (SplitMix64), made without allocating when an effect first plays.
    ulong rngState;
    bool rngSeeded;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public float StartDelay { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.2f;
    public FloatRange StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>The colour particles fade to by the end of their life; null keeps the start colour.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    /// <summary>Share of gravity (9.81 downwards) that pulls the particles.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public IList<ParticleBurst> Bursts => bursts;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public ParticleMesh Mesh { get; set; } = ParticleMesh.Quad;
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    /// <summary>Runs on real time, so it moves while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The most particles alive at once (the pool size).</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int n = Math.Max(1, value);
            if (n == maxParticles) return;
            maxParticles = n;
            if (pool.Length == 0) return;
            Array.Resize(ref pool, n);
            count = Math.Min(count, n);
        }
    }

    /// <summary>
    /// Picks the random sequence, for effects that look the same every time. Unless set, it is drawn from the app's
    /// random source when first needed, so a run with the same app seed repeats its effects.
    /// </summary>
    public int Seed
    {
        get => seed ??= App.Random.Next();
        set { seed = value; rngSeeded = false; }
    }

    /// <summary>The next number of the effect's sequence, from 0 up to 1.</summary>
    double NextUnit()
    {
        if (!rngSeeded)
        {
            rngState = (ulong)(uint)Seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;
            rngSeeded = true;
        }
        ulong z = rngState += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);
    public int ParticleCount => count;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting { get; private set; }
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => IsEmitting || count > 0;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>Where a particle is in the world (local particles move with the emitter).</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    protected internal override void OnCreated() => MakePool();

    void MakePool()
    {
        if (pool.Length == 0) pool = new Particle[maxParticles];
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisabled()
    {
        Stop(withChildren: false, clear: true);
    }

    public void OnFrame()
    {
        if (!IsPlaying || IsPaused) return;
        Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Starts emitting from the beginning of the cycle; a paused system plays on instead.</summary>
    public void Play(bool withChildren = true)
    {
        if (IsPaused) IsPaused = false;
        else if (!IsEmitting) Restart();
        IsPlaying = true;
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsEmitting = false;
        IsPaused = false;
        if (clear) count = 0;
        if (count == 0) IsPlaying = false;
        if (withChildren) ForChildren(clear ? static c => c.Stop(false, true) : static c => c.Stop(false, false));
    }

    public void Pause(bool withChildren = true)
    {
        if (IsPlaying) IsPaused = true;
        if (withChildren) ForChildren(static c => c.Pause(false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>
    /// Advances by <paramref name="seconds"/> at once (from the start when <paramref name="restart"/>) and leaves the
    /// system paused there; <see cref="Play"/> plays on from that point.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (restart) { count = 0; Restart(); }
        else if (!IsPlaying) Restart();
        IsPlaying = true;
        for (float left = Math.Max(0f, seconds); left > 0f; left -= MaxStep) Advance(Math.Min(left, MaxStep));
        IsPlaying = IsAlive;
        IsPaused = IsPlaying;
        if (!withChildren) return;
        var children = Children();
        for (int i = 0; i < children.Count; i++) children[i].Simulate(seconds, false, restart);
    }

    /// <summary>Emits particles at once (also when not playing).</summary>
    public void Emit(int particles)
    {
        for (int i = 0; i < particles; i++) Spawn();
        if (count > 0) IsPlaying = true;
    }

    void Restart()
    {
        cycleTime = 0f;
        rateCarry = 0f;
        delayLeft = StartDelay;
        IsEmitting = true;
        IsPaused = false;
        FireBursts(-1f, 0f);
    }

    void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (IsEmitting) Emit(dt);
        StepParticles(dt);
        if (!IsEmitting && count == 0) IsPlaying = false;
    }

    void Emit(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float before = cycleTime;
        cycleTime += dt;
        float end = Math.Min(cycleTime, Duration);
        FireBursts(before, end);
        rateCarry += (end - before) * EmissionRate;
        SpawnByRate();

        if (cycleTime < Duration) return;
        if (!Looping) { IsEmitting = false; return; }
        // Next cycle: carry the rest of the step into it.
        cycleTime -= Duration;
        if (Duration <= 0f) cycleTime = 0f;
        FireBursts(-1f, cycleTime);
        rateCarry += cycleTime * EmissionRate;
        SpawnByRate();
    }

    // A small tolerance keeps float sums of frame times from dropping the last particle of a cycle.
    void SpawnByRate()
    {
        while (rateCarry >= 1f - 1e-4f) { rateCarry -= 1f; Spawn(); }
    }

    // Bursts whose time lies in (from, to].
    void FireBursts(float from, float to)
    {
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].Time > from && bursts[i].Time <= to)
                for (int k = 0; k < bursts[i].Count; k++) Spawn();
    }

    void StepParticles(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = Math.Max(0f, 1f - Drag * dt);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            float life = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * life);
            if (EndColor is Color endColor) p.Color = Color.Lerp(StartColor, endColor, life);
        }
    }

    void Spawn()
    {
        MakePool();
        if (count >= pool.Length) return;
        ShapePoint(out var position, out var direction);
        float speed = StartSpeed.Draw(NextUnit());
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }
        float size = StartSize.Draw(NextUnit());
        pool[count++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            StartSize = size,
            Size = size,
            Color = StartColor,
            Lifetime = Math.Max(1e-3f, StartLifetime.Draw(NextUnit())),
            Rotation = StartRotation.Draw(NextUnit()),
        };
    }

    void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit();
                position = direction * ShapeRadius * MathF.Cbrt((float)NextUnit());
                break;
            case ParticleShape.Ring:
                float a = (float)NextUnit() * MathF.Tau;
                direction = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                position = direction * ShapeRadius;
                break;
            default:
                float angle = (float)NextUnit() * MathF.Tau;
                float r = MathF.Sqrt((float)NextUnit());
                var radial = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
                position = radial * ShapeRadius;
                direction = Vector3.Normalize(Vector3.UnitY + radial * MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad));
                break;
        }
    }

    Vector3 RandomUnit()
    {
        float z = (float)NextUnit() * 2f - 1f;
        float a = (float)NextUnit() * MathF.Tau;
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    List<ParticleSystem> Children()
    {
        childScratch.Clear();
        SceneObject.GetComponentsInChildren(childScratch);
        childScratch.Remove(this);
        return childScratch;
    }

    void ForChildren(Action<ParticleSystem> action)
    {
        var children = Children();
        for (int i = 0; i < children.Count; i++) action(children[i]);
    }
}
