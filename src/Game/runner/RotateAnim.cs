using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;

namespace TowerRun.Game.Runner;

/// <summary>The sense a spinner turns in, seen from above.</summary>
public enum RotateType
{
    Clockwise = 0,
    Counterclockwise = 1,
}

/// <summary>Turns its target a full circle every <see cref="speed"/> seconds, for ever.</summary>
public sealed class RotateAnim : Component
{
    public Transform rotateTarget;
    public RotateType rotateType;
    /// <summary>Seconds per full turn.</summary>
    public float speed;
    public float flag;

    protected override void OnEnabled()
    {
        if (rotateTarget == null) return;
        flag = rotateType == RotateType.Clockwise ? 1f : -1f;
        var start = rotateTarget.LocalEulerAngles;
        rotateTarget.TweenLocalRotate(start + new Vector3(0f, 360f * flag, 0f), speed, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisabled()
    {
        if (rotateTarget.IsAlive()) rotateTarget.KillTweens();
    }
}
