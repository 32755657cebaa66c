using TowerRun.Engine.Animations;

namespace TowerRun.Engine.Tweening;

/// <summary>How a tween's progress (0 to 1) maps to the share of the change it shows.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    /// <summary>Overshoots the end and settles back; the overshoot is set with the ease (1.70158 by default).</summary>
    OutBack,
}

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start.</summary>
    Restart,
    /// <summary>Run back and forth.</summary>
    Yoyo,
}

/// <summary>The easing functions.</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.OutBack:
                float u = t - 1f;
                return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
            default: return t;
        }
    }

    /// <summary>A curve as an ease: the curve is read at the progress (authored over time 0 to 1).</summary>
    public static float Evaluate(AnimationCurve curve, float t) => curve.Evaluate(t);
}
