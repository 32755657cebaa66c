/*
 * Runs particle systems in a headless test app and checks how they emit, age, move, stop and draw
 * random numbers. xUnit builds a new instance of the class for each test, so a test gets its own
 * TestApp, closed through Dispose. NewBurst sets up a system, attaches it to a scene object and so
 * starts it playing. A test then advances frames of 1/60 s with test.Step, or the system itself
 * with Simulate, and reads the particles. The expected counts and positions follow from that frame
 * length.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Effects;

public class ParticleSystemTests : IDisposable
{
    readonly TestApp test = TestApp.Start();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Applies configure before AddComponent, because joining the object starts the system and
    /// emits the burst at time 0 without a step. A setting made afterwards would miss that burst.
    /// The fixed seed makes random placement repeat from run to run, and a count of 0 leaves the
    /// emission to configure.
    /// </summary>
    ParticleSystem NewBurst(int count = 20, Action<ParticleSystem> configure = null, Transform parent = null)
    {
        var ps = new ParticleSystem { EmissionRate = 0f, StartLifetime = 1f, StartSpeed = 2f, Seed = 7 };
        ps.Bursts.Add(new ParticleBurst(0f, count));
        configure?.Invoke(ps);
        return new SceneObject("fx", parent).AddComponent(ps);
    }

    [Fact]
    public void Burst_lives_its_lifetime_then_the_system_stops()
    {
        var ps = NewBurst(20, p => p.ShapeRadius = 0f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(20, ps.ParticleCount);
        test.Step(30);
        Assert.Equal(20, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.Equal(1f, p.Position.Length(), 2); // 2 units/s for half a second
        // With the 30 frames before it this makes 61, one more than the 60 that fill the 1 s
        // lifetime, so rounding in the summed age cannot keep a particle alive.
        test.Step(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Rate_emits_over_the_cycle_and_looping_keeps_emitting()
    {
        var once = NewBurst(0, p => { p.EmissionRate = 30f; p.StartLifetime = 10f; });
        var looping = NewBurst(0, p => { p.EmissionRate = 30f; p.StartLifetime = 10f; p.Looping = true; });
        test.Step(120);
        // 120 frames are 2 s. The single cycle gives 30 particles at 30 a second and ends, while
        // the looping one goes on to 60, or 59 if the last is not quite due. The 10 s lifetime
        // keeps them all alive, so the count alive equals the count emitted.
        Assert.Equal(30, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.InRange(looping.ParticleCount, 59, 60);
        Assert.True(looping.IsEmitting);
    }

    [Fact]
    public void Pool_caps_the_particles_alive()
    {
        var ps = NewBurst(50, p => p.MaxParticles = 8);
        Assert.Equal(8, ps.ParticleCount);
        // Changed while it runs: the live particles that fit are kept.
        ps.MaxParticles = 5;
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(5, ps.MaxParticles);
    }

    [Fact]
    public void A_system_sized_before_it_joins_its_object_makes_one_pool_of_that_size()
    {
        var o = new SceneObject("fx");
        // Read after the scene object exists, so that only the system, its burst and the act of
        // joining are measured. MaxParticles has to be set before AddComponent for the smaller
        // pool to be the one that is made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ps = new ParticleSystem { EmissionRate = 0f, MaxParticles = 6 };
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        o.AddComponent(ps);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3, ps.ParticleCount);
        // Six particles' room and the component's bookkeeping, not the hundred of the default size (6 KB).
        Assert.InRange(bytes, 1, 2000);
    }

    [Fact]
    public void Gravity_size_and_colour_over_lifetime()
    {
        var ps = NewBurst(5, p =>
        {
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.EndSizeMultiplier = 0f;
            p.StartSize = 1f;
            p.StartColor = Color.White;
            p.EndColor = Color.White.WithAlpha(0f);
        });
        // Half of the 1 s lifetime, so size and alpha are halfway from 1 to 0. The fall is about
        // 9.81 × 0.25 / 2 = 1.23, and the range leaves room for the error of adding it up frame by
        // frame.
        test.Step(30);
        var first = ps.Particles[0];
        Assert.InRange(first.Position.Y, -1.3f, -1.15f); // about g t² / 2
        Assert.Equal(0.5f, first.Size, 2);
        Assert.Equal(0.5f, first.Color.A, 2);
    }

    [Fact]
    public void World_particles_stay_behind_local_ones_move_with_the_emitter()
    {
        // With no start speed, a gap between particle and emitter can come only from moving the
        // emitter. WorldPosition turns either simulation space into world coordinates, so both
        // systems can be compared with the same numbers.
        var world = NewBurst(3, p => { p.StartSpeed = 0f; p.SimulationSpace = SimulationSpace.World; });
        var local = NewBurst(3, p => p.StartSpeed = 0f);
        test.Step();
        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        test.Step();
        Assert.True(world.WorldPosition(world.Particles[0]).X < 1f);
        Assert.True(local.WorldPosition(local.Particles[0]).X > 9f);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Ring)]
    public void Shapes_place_and_aim_particles(ParticleShape shape)
    {
        // No step is taken, so Position and Velocity are still the values given at emission. The
        // start speed must not be 0, or normalizing the velocity would give NaN.
        var ps = NewBurst(200, p => { p.Shape = shape; p.ShapeRadius = 2f; p.ConeAngle = 30f; p.StartSpeed = 1f; });
        foreach (var p in ps.Particles)
        {
            float r = p.Position.Length();
            var dir = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(r <= 2.0001f);
                    break;
                case ParticleShape.Ring:
                    Assert.Equal(2f, r, 3);
                    Assert.Equal(0f, p.Position.Y);
                    // Ring particles fly straight outwards: the direction of flight matches the
                    // direction from the centre.
                    Assert.True(Vector3.Dot(dir, p.Position / r) > 0.999f);
                    break;
                default:
                    Assert.True(r <= 2.0001f);
                    // The angle from straight up may not exceed the cone's 30 degrees. The extra
                    // 0.01 degree allows for rounding, which puts the limit at about 0.8659.
                    Assert.True(dir.Y >= MathF.Cos(30.01f * MathF.PI / 180f));
                    break;
            }
        }
    }

    [Fact]
    public void Stop_lets_particles_play_out_unless_cleared()
    {
        var ps = NewBurst(0, p => { p.EmissionRate = 60f; p.Looping = true; });
        test.Step(30);
        int alive = ps.ParticleCount;
        ps.Stop();
        // The oldest particle is about 40 frames old after this, short of its 60-frame life. None
        // can die yet, so an unchanged count proves that emission has ended.
        test.Step(10);
        Assert.False(ps.IsEmitting);
        Assert.Equal(alive, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        test.Step(30);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Simulate_advances_without_restarting_or_children_and_play_carries_on()
    {
        var ps = NewBurst(10, p => p.StartSpeed = 1f);
        var child = NewBurst(10, p => p.StartSpeed = 1f, parent: ps.Transform);
        // App frames now add no time, so a change in age below can come only from Simulate.
        test.App.Time.TimeScale = 0f;
        test.Step(10);
        Assert.Equal(0f, ps.Particles[0].Age); // frozen by the time scale

        for (int i = 0; i < 30; i++)
        {
            // Each call adds 1/60 s and leaves the system paused, and Play resumes it without
            // emitting the burst again. Thirty rounds add up to an age of 0.5 s, and the child
            // stays at 0 because both calls leave it out.
            ps.Simulate(1f / 60f, withChildren: false, restart: false);
            Assert.True(ps.IsPaused);
            ps.Play(withChildren: false);
            test.Step();
        }
        Assert.Equal(0.5f, ps.Particles[0].Age, 3);
        Assert.Equal(10, ps.ParticleCount); // not restarted: no second burst
        Assert.Equal(0f, child.Particles[0].Age);

        ps.Simulate(0.25f, withChildren: true, restart: true);
        // The restart begins again from 0, so the age is 0.25 and not 0.75.
        Assert.Equal(0.25f, ps.Particles[0].Age, 3);
        Assert.Equal(0.25f, child.Particles[0].Age, 3);
    }

    [Fact]
    public void Hiding_the_object_clears_and_showing_it_plays_again()
    {
        var ps = NewBurst();
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Running_systems_allocate_nothing_per_frame()
    {
        for (int i = 0; i < 10; i++)
            NewBurst(5, p => { p.Looping = true; p.EmissionRate = 40f; p.GravityModifier = 1f; p.EndColor = Color.Black; });
        // Two seconds of running come first, so that one-time allocations and the first deaths and
        // reuse of particles fall outside the measured 600 frames.
        test.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    /// <summary>
    /// Returns the start velocities of two systems without seeds, the first system's five and then
    /// the second's. They are copied into an array before the app is disposed on return. The app
    /// seed is the only input that differs between calls.
    /// </summary>
    static Vector3[] UnseededBurst(int appSeed)
    {
        using var t = TestApp.Start(configure: o => o.Seed = appSeed);
        var first = new SceneObject("a").AddComponent(new ParticleSystem { EmissionRate = 0f, Bursts = { new ParticleBurst(0f, 5) } });
        var second = new SceneObject("b").AddComponent(new ParticleSystem { EmissionRate = 0f, Bursts = { new ParticleBurst(0f, 5) } });
        t.Step(3);
        return [.. first.Particles.ToArray().Select(p => p.Velocity), .. second.Particles.ToArray().Select(p => p.Velocity)];
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    public void Effects_without_a_seed_of_their_own_repeat_with_the_apps_seed(int seedA, int seedB, bool same)
    {
        var a = UnseededBurst(seedA);
        var b = UnseededBurst(seedB);
        Assert.Equal(same, a.SequenceEqual(b));
        Assert.False(a[..5].SequenceEqual(a[5..])); // two systems of one app draw different sequences
    }
}
