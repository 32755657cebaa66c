using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using static TowerRun.Game.Content.Props.Shapes;

namespace TowerRun.Game.Content.Props;

/// <summary>The finish staircase: rainbow steps named by their multiplier and labelled with what they pay, and the gold finish block.</summary>
public static class FinishProps
{
    // Lit gold with a glow, so its top reads gold rather than tan under the light.
    static readonly Material block = new("finish_block", Color.White) { Texture = ContentTextures.FinishBlock, Emission = 0.35f };
    const float LabelWidth = 1.9f, LabelOffset = 1.45f;

    /// <summary>
    /// Step i of n, placed from its layout in the parent's frame: an object named by its multiplier whose box fills the
    /// step (footprint 5 × depth, from the track up to its height), with the label "x{pays}" on its face towards the
    /// runner: the multiplier a tower that ends there is paid.
    /// </summary>
    public static SceneObject Step(Transform parent, StepLayout step, int i, int n, int pays)
    {
        var o = Group(step.Multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture), parent).Place(step.Position, step.Yaw);
        var color = Palette.StepColor(i, n);
        Box("Body", o.Transform, Palette.Lit("step" + i, color), new Vector3(0f, step.Height / 2f, 0f), new Vector3(TrackLayout.TrackWidth, step.Height, step.Depth));
        Part("Top", o.Transform, PrimitiveMesh.Plane, Palette.Lit("step_top" + i, Color.Lerp(color, Color.White, 0.3f)),
            new Vector3(0f, step.Height + 0.002f, 0f), new Vector3(TrackLayout.TrackWidth, 1f, step.Depth));
        var label = new Material("label" + pays, Color.White.WithAlpha(0.99f)) { Texture = ContentTextures.EnsureStepLabel(o.App, pays), Unlit = true };
        // Planes turned to face the runner (−z), just in front of the riser the runner sees above the step before,
        // one each side of the centre: a one-cube tower can hide at most one of them.
        for (int side = -1; side <= 1; side += 2)
            Part("Label", o.Transform, PrimitiveMesh.Plane, label, new Vector3(side * LabelOffset, step.Height - 0.5f, -step.Depth / 2f - 0.01f),
                new Vector3(LabelWidth, 1f, 0.92f), new Vector3(-90f, 0f, 0f));
        return o;
    }

    /// <summary>The gold finish block, named "Finish", placed from its layout in the parent's frame.</summary>
    public static SceneObject Block(Transform parent, StepLayout finish)
    {
        var o = Group("Finish", parent).Place(finish.Position, finish.Yaw);
        Box("Body", o.Transform, block, new Vector3(0f, finish.Height / 2f, 0f), new Vector3(TrackLayout.TrackWidth, finish.Height, finish.Depth));
        return o;
    }
}
