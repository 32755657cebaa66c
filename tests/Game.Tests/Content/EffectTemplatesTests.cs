/*
 * Loads the effect templates that GameContentAssets.Install puts into the app's resources, and
 * checks that they give off particles, die out and take the chosen skin's colour. An effect is
 * made either directly with Instantiate or through RunEffects.Spawn, which takes it from a pool
 * and returns it after its time. Skin colours come from the SkinIndex preference, so a test sets
 * it before making the effect.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class EffectTemplatesTests : IDisposable
{
    readonly TestApp t = TestApp.Start();
    /// <summary>
    /// The app is started by the field initializer, which runs before this body, so it is there to
    /// install into.
    /// </summary>
    public EffectTemplatesTests() => GameContentAssets.Install(t.App);
    public void Dispose() => t.Dispose();

    /// <summary>
    /// Adds up the particles of all systems under the object, since an effect may consist of
    /// several.
    /// </summary>
    static int Alive(SceneObject o)
    {
        int n = 0;
        foreach (var ps in o.GetComponentsInChildren<ParticleSystem>()) n += ps.ParticleCount;
        return n;
    }

    [Theory]
    [InlineData("effects/cfk_sdx"), InlineData("effects/cfk_fk"), InlineData("effects/cfk_jin"), InlineData("effects/cfk_xitie"), InlineData("effects/cfk_fkyj")]
    public void Each_effect_is_a_template_that_plays_when_made_and_dies_out(string path)
    {
        var template = t.App.Resources.Load<Template>(path);
        Assert.NotNull(template);
        var fx = template.Instantiate(new Vector3(0f, 1f, 10f), Quaternion.Identity);
        t.Step(6);
        Assert.True(Alive(fx) > 0, "no particles after 6 frames");
        // The speed lines are left out because they keep streaming and would not reach zero.
        if (path != EffectTemplates.SpeedLines)
        {
            t.StepSeconds(3f);
            Assert.Equal(0, Alive(fx));
        }
    }

    [Fact]
    public void The_cube_burst_takes_the_chosen_skin_colour_when_made()
    {
        t.App.Preferences.SetInt(PrefKeys.SkinIndex, 3);
        var fx = t.App.Resources.Load<Template>(EffectTemplates.CubeBurst).Instantiate();
        var ps = fx.GetComponentInChildren<ParticleSystem>();
        // SkinIndex counts from 1 and the table from 0, so skin 3 is Colors[2]. The burst's colour
        // may differ a little from it: the three channel differences together may reach 0.25.
        var skin = SkinTable.Colors[2];
        Assert.InRange(MathF.Abs(ps.StartColor.R - skin.R) + MathF.Abs(ps.StartColor.G - skin.G) + MathF.Abs(ps.StartColor.B - skin.B), 0f, 0.25f);
        Assert.Equal(ParticleMesh.Cube, ps.Mesh);
    }

    [Fact]
    public void A_pooled_cube_burst_shown_again_after_a_skin_change_takes_the_new_colour()
    {
        var template = t.App.Resources.Load<Template>(EffectTemplates.CubeBurst);
        var first = RunEffects.Spawn(template, Vector3.Zero, Quaternion.Identity, null, 0.5f);
        t.StepSeconds(1f); // back in its pool
        t.App.Preferences.SetInt(PrefKeys.SkinIndex, 5);
        var again = RunEffects.Spawn(template, Vector3.Zero, Quaternion.Identity, null, 0.5f);
        // The same object must come back. A newly made one would have the new colour anyway and
        // prove nothing about reuse.
        Assert.Same(first, again);
        var ps = again.GetComponentInChildren<ParticleSystem>();
        Assert.Equal(SkinTable.Colors[4].WithAlpha(0.6f), ps.EndColor);
    }

    [Fact]
    public void Speed_lines_stream_back_past_a_camera_looking_forward()
    {
        var camera = new SceneObject("Main Camera");
        var fx = t.App.Resources.Load<Template>(EffectTemplates.SpeedLines).Instantiate(camera.Transform);
        t.Step(10);
        var ps = fx.GetComponentInChildren<ParticleSystem>();
        Assert.True(ps.ParticleCount > 0);
        // Velocities are in the system's own space, so they are turned into world space first.
        // Below -20 on Z means each particle moves quickly backwards past the camera.
        foreach (var p in ps.Particles)
            Assert.True(ps.Transform.TransformDirection(p.Velocity).Z < -20f);
    }
}
