using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;

namespace TowerRun.Game.Runner;

/// <summary>The side a sliding obstacle moves to first.</summary>
public enum MoveH
{
    left = 0,
    right = 1,
}

/// <summary>An obstacle that slides between local x −2 and 2 for ever, showing <see cref="num"/> of its blocks.</summary>
public sealed class MoveAnim : Component
{
    const float End = 2f;

    public Transform moveTarget;
    public int num = 4;
    public MoveH moveH;
    /// <summary>Units per second.</summary>
    public float speed;
    /// <summary>Direction sign worked out when enabled.</summary>
    public float flag;

    Action startSwinging;

    protected override void OnEnabled()
    {
        if (moveTarget == null) return;
        if (moveTarget.ChildCount > 1)
        {
            for (int i = 0; i < moveTarget.ChildCount; i++) moveTarget.GetChild(i).SceneObject.SetActive(false);
            for (int i = 0; i < num && i < moveTarget.ChildCount; i++) moveTarget.GetChild(i).SceneObject.SetActive(true);
        }
        flag = moveH == MoveH.right ? 1f : -1f;
        startSwinging ??= StartSwinging;
        float duration = (MathF.Abs(moveTarget.LocalPosition.X) + End) / speed;
        moveTarget.TweenLocalMoveX(End * flag, duration).SetEase(Ease.Linear).OnComplete(startSwinging);
    }

    void StartSwinging()
    {
        if (!moveTarget.IsAlive() || !IsActiveAndEnabled) return;
        moveTarget.TweenLocalMoveX(-End * flag, 2f * End / speed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisabled()
    {
        if (moveTarget.IsAlive()) moveTarget.KillTweens();
    }
}
