/*
 * Starts tweens on transforms, cameras and materials by handing Tweens a target, an accessor pair,
 * an end value and a duration. The accessors are static lambdas that capture nothing, so a call
 * creates no closure and pooled tweens can be reused without allocating. The target passed in is
 * also the key by which the kill, pause and backwards shortcuts find tweens again, compared by
 * reference. A material's tweens are therefore not reached through the transform that shows it.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Engine.Tweening;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Through the Euler angles as given, so an end 360 degrees on is a full turn.</summary>
    FastBeyond360,
}

/// <summary>Tween shortcuts on transforms, cameras and materials.</summary>
public static class TweenExtensions
{
    public static PropertyTween<Transform, Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static x => x.Position, static (x, v) => x.Position = v, end, duration);

    public static PropertyTween<Transform, Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static x => x.LocalPosition, static (x, v) => x.LocalPosition = v, end, duration);

    /// <summary>
    /// Each step reads the local position afresh and replaces only X, so separate X, Y and Z tweens
    /// can run together on one transform. TweenLocalMove writes all three axes and would overwrite
    /// them.
    /// </summary>
    public static PropertyTween<Transform, float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(t, static x => x.LocalPosition.X, static (x, v) => x.LocalPosition = x.LocalPosition with { X = v }, end, duration);

    public static PropertyTween<Transform, float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(t, static x => x.LocalPosition.Y, static (x, v) => x.LocalPosition = x.LocalPosition with { Y = v }, end, duration);

    public static PropertyTween<Transform, float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(t, static x => x.LocalPosition.Z, static (x, v) => x.LocalPosition = x.LocalPosition with { Z = v }, end, duration);

    public static PropertyTween<Transform, Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static x => x.LocalScale, static (x, v) => x.LocalScale = v, end, duration);

    /// <summary>
    /// Spreads the one number over all axes: an end of 2 becomes (2, 2, 2), so an uneven scale ends
    /// even.
    /// </summary>
    public static PropertyTween<Transform, Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>Turns the local rotation to Euler angles (degrees); <see cref="RotateMode.FastBeyond360"/> turns through every degree given.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Tweens.To(t, static x => x.LocalEulerAngles, static (x, v) => x.LocalEulerAngles = v, endEuler, duration)
            : Tweens.To(t, static x => x.LocalRotation, static (x, v) => x.LocalRotation = v, MathUtil.Euler(endEuler), duration);

    /// <summary>
    /// The modes tween different value types, hence the plain Tween return type. From 0 to 360
    /// degrees, FastBeyond360 passes 180 halfway with linear easing, while Fast gets an end
    /// rotation equal to the start and shows no turn.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Tweens.To(t, static x => x.EulerAngles, static (x, v) => x.EulerAngles = v, endEuler, duration)
            : Tweens.To(t, static x => x.Rotation, static (x, v) => x.Rotation = v, MathUtil.Euler(endEuler), duration);

    public static PropertyTween<Camera, float> TweenFieldOfView(this Camera camera, float end, float duration) =>
        Tweens.To(camera, static c => c.FieldOfView, static (c, v) => c.FieldOfView = v, end, duration);

    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with a TweenFade running on the same
    /// material.
    /// </summary>
    public static PropertyTween<Material, Color> TweenColor(this Material material, Color end, float duration) =>
        Tweens.To(material, static m => m.Color, static (m, v) => m.Color = v, end, duration);

    public static AlphaTween<Material> TweenFade(this Material material, float endAlpha, float duration) =>
        Tweens.Fade(material, static m => m.Color, static (m, v) => m.Color = v, endAlpha, duration);

    /// <summary>Kills the tweens running on this transform (the object's own motion tweens).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.KillTweensOf(t, complete);

    /// <summary>
    /// Flips each tween on its own: one playing and one paused swap states, and the result is 2.
    /// Tweens placed in a timeline are skipped, as the timeline drives them.
    /// </summary>
    public static int TogglePauseTweens(this Transform t) => Tweens.TogglePauseTweensOf(t);
    /// <summary>
    /// Also reaches completed tweens kept with SetAutoKill(false), since they stay listed until
    /// killed.
    /// </summary>
    public static int PlayTweensBackwards(this Transform t) => Tweens.PlayTweensOfBackwards(t);
}
