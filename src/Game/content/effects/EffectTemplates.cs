using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;

namespace TowerRun.Game.Content.Effects;

/// <summary>
/// The particle effects the game loads by path, registered as <see cref="Template"/>s in the resource store.
/// Each copy is a fresh object that plays on its own; the code that makes one destroys it after its life.
/// </summary>
public static class EffectTemplates
{
    public const string SpeedLines = "effects/cfk_sdx", CubeBurst = "effects/cfk_fk", GoldSparkles = "effects/cfk_jin",
        MagnetRing = "effects/cfk_xitie", GapDust = "effects/cfk_fkyj", Confetti = "effects/confetti";

    static readonly Color Blue = Color.Hex("#3D7BEA"), Dust = Color.Hex("#C9D3E6");

    public static void Install(App app)
    {
        Register(app, SpeedLines, BuildSpeedLines);
        Register(app, CubeBurst, BuildCubeBurst);
        Register(app, GoldSparkles, BuildGoldSparkles);
        Register(app, MagnetRing, BuildMagnetRing);
        Register(app, GapDust, BuildGapDust);
        Register(app, Confetti, BuildConfetti);
    }

    static void Register(App app, string path, Func<Transform, SceneObject> build) => app.Resources.Register(path, new Template(path, build));

    /// <summary>The chosen cube skin's color.</summary>
    public static Color SkinColor(App app)
    {
        int index = app.Preferences.GetInt(PrefKeys.SkinIndex, 1);
        return index >= 1 && index <= SkinTable.Colors.Length ? SkinTable.Colors[index - 1] : SkinTable.Colors[0];
    }

    // The system is set up before it joins its object: it starts playing (and fires its first bursts) when enabled.
    static SceneObject Emitter(string name, Transform parent, Action<ParticleSystem> setup, Vector3 localPosition = default, Vector3 euler = default)
    {
        var o = SceneObject.Create(name, parent, localPosition);
        if (euler != default) o.Transform.LocalRotation = MathUtil.Euler(euler);
        var ps = new ParticleSystem();
        setup(ps);
        o.AddComponent(ps);
        return o;
    }

    /// <summary>Streaks of light flying past the camera: made as the camera's child, emitting from a ring ahead of it.</summary>
    static SceneObject BuildSpeedLines(Transform parent)
    {
        var root = SceneObject.Create("cfk_sdx", parent, Vector3.Zero);
        // The cone's axis is the emitter's up; turned to point back at the camera (−z).
        Emitter("Lines", root.Transform, ps =>
        {
            ps.Duration = 2.5f; ps.Looping = true; ps.MaxParticles = 160;
            ps.Shape = ParticleShape.Cone; ps.ShapeRadius = 5f; ps.ConeAngle = 4f;
            ps.EmissionRate = 70f; ps.StartLifetime = new FloatRange(0.35f, 0.55f); ps.StartSpeed = new FloatRange(28f, 40f);
            ps.StartSize = new FloatRange(0.05f, 0.1f); ps.EndSizeMultiplier = 0.5f;
            ps.StartColor = Color.White.WithAlpha(0.75f); ps.EndColor = Color.Hex("#D8F0FF").WithAlpha(0f);
            ps.Seed = 11;
        }, new Vector3(0f, 0f, 16f), new Vector3(-90f, 0f, 0f));
        return root;
    }

    /// <summary>A quick burst of small cubes in the skin's color where a cube joined.</summary>
    static SceneObject BuildCubeBurst(Transform parent)
    {
        var burst = Emitter("cfk_fk", parent, ps =>
        {
            ps.Duration = 0.5f; ps.MaxParticles = 24; ps.EmissionRate = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 14));
            ps.Shape = ParticleShape.Sphere; ps.ShapeRadius = 0.45f; ps.Mesh = ParticleMesh.Cube;
            ps.StartLifetime = new FloatRange(0.45f, 0.8f); ps.StartSpeed = new FloatRange(2f, 4.5f);
            ps.StartSize = new FloatRange(0.1f, 0.22f); ps.EndSizeMultiplier = 0.2f; ps.StartRotation = new FloatRange(0f, 90f);
            ps.GravityModifier = 0.8f; ps.Drag = 1.5f;
            ps.SimulationSpace = SimulationSpace.World;
        });
        burst.AddComponent<SkinColoredBurst>();
        return burst;
    }

    /// <summary>Golden sparkles rising where a coin was taken.</summary>
    static SceneObject BuildGoldSparkles(Transform parent)
    {
        return Emitter("cfk_jin", parent, ps =>
        {
            ps.Duration = 0.4f; ps.MaxParticles = 40; ps.EmissionRate = 30f;
            ps.Bursts.Add(new ParticleBurst(0f, 16));
            ps.Shape = ParticleShape.Sphere; ps.ShapeRadius = 0.35f;
            ps.StartLifetime = new FloatRange(0.5f, 0.9f); ps.StartSpeed = new FloatRange(1.2f, 3f);
            ps.StartSize = new FloatRange(0.08f, 0.18f); ps.EndSizeMultiplier = 0.1f;
            ps.GravityModifier = -0.15f; ps.Drag = 2f;
            ps.StartColor = Palette.GoldRim; ps.EndColor = Palette.Gold.WithAlpha(0f);
            ps.SimulationSpace = SimulationSpace.World;
        });
    }

    /// <summary>A blue ring spreading out under the tower when a magnet is taken (flat on the track, around the local up axis).</summary>
    static SceneObject BuildMagnetRing(Transform parent)
    {
        return Emitter("cfk_xitie", parent, ps =>
        {
            ps.Duration = 1.2f; ps.MaxParticles = 160; ps.EmissionRate = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 48));
            ps.Bursts.Add(new ParticleBurst(0.4f, 48));
            ps.Bursts.Add(new ParticleBurst(0.8f, 48));
            ps.Shape = ParticleShape.Ring; ps.ShapeRadius = 0.4f;
            ps.StartLifetime = 0.7f; ps.StartSpeed = 5f; ps.StartSize = 0.22f; ps.EndSizeMultiplier = 0.6f;
            ps.StartColor = Blue.WithAlpha(0.9f); ps.EndColor = Color.Hex("#9CC4FF").WithAlpha(0f);
        });
    }

    /// <summary>Dust falling into a gap where a cube dropped: a downward cone that spreads and fades.</summary>
    static SceneObject BuildGapDust(Transform parent)
    {
        var root = SceneObject.Create("cfk_fkyj", parent, Vector3.Zero);
        Emitter("Dust", root.Transform, ps =>
        {
            ps.Duration = 0.6f; ps.MaxParticles = 40; ps.EmissionRate = 25f;
            ps.Bursts.Add(new ParticleBurst(0f, 14));
            ps.Shape = ParticleShape.Cone; ps.ShapeRadius = 0.5f; ps.ConeAngle = 30f;
            ps.StartLifetime = new FloatRange(0.9f, 1.5f); ps.StartSpeed = new FloatRange(0.8f, 2.2f);
            ps.StartSize = new FloatRange(0.15f, 0.3f); ps.EndSizeMultiplier = 1.8f;
            ps.GravityModifier = 0.3f; ps.Drag = 0.8f;
            ps.StartColor = Dust.WithAlpha(0.8f); ps.EndColor = Palette.Void.WithAlpha(0f);
            ps.SimulationSpace = SimulationSpace.World;
        }, Vector3.Zero, new Vector3(180f, 0f, 0f));
        return root;
    }

    /// <summary>The finish's confetti in the staircase's colors: one burst per color, since a system has one start color.</summary>
    public static SceneObject BuildConfetti(Transform parent) => ConfettiBurst("confetti", parent, Palette.Rainbow, 14, 40f, new FloatRange(6f, 11f), new FloatRange(0.12f, 0.22f));

    /// <summary>A flag's smaller puff: a few gold and white bits, so the finish keeps the big celebration.</summary>
    public static SceneObject BuildFlagPuff(Transform parent) => ConfettiBurst("flag_puff", parent, FlagPuffColours, 5, 25f, new FloatRange(3f, 5f), new FloatRange(0.06f, 0.11f));

    static readonly Color[] FlagPuffColours = { Palette.Gold, Color.White, Palette.Flag };

    static SceneObject ConfettiBurst(string name, Transform parent, Color[] colours, int perColour, float cone, FloatRange speed, FloatRange size)
    {
        var root = SceneObject.Create(name, parent, Vector3.Zero);
        for (int i = 0; i < colours.Length; i++)
        {
            var color = colours[i];
            int seed = 100 + i;
            Emitter("Bits", root.Transform, ps =>
            {
                ps.Duration = 0.6f; ps.MaxParticles = perColour + 4; ps.EmissionRate = 0f;
                ps.Bursts.Add(new ParticleBurst(0f, perColour));
                ps.Shape = ParticleShape.Cone; ps.ShapeRadius = 0.3f; ps.ConeAngle = cone; ps.Mesh = ParticleMesh.Cube;
                ps.StartLifetime = new FloatRange(1f, 1.6f); ps.StartSpeed = speed;
                ps.StartSize = size; ps.StartRotation = new FloatRange(0f, 180f);
                ps.GravityModifier = 0.6f; ps.Drag = 1f;
                ps.StartColor = color;
                ps.SimulationSpace = SimulationSpace.World;
                ps.Seed = seed;
            });
        }
        return root;
    }
}
