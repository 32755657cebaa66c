using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;

namespace TowerRun.Game.Runner;

/// <summary>Where a plank rests: <see cref="Up"/> at local height 0, <see cref="Down"/> at −1.4.</summary>
public enum MoveV
{
    Up = 0,
    Down = 1,
}

/// <summary>Which of a split plank's two halves are present.</summary>
public enum ShowHalf
{
    all = 0,
    left = 1,
    right = 2,
}

/// <summary>One sinking plank: its transform (whose parent is the plank's holder), where it rests now, and its speed.</summary>
[Serializable]
public sealed class MuBanAttributes
{
    public Transform mubanTra;
    public MoveV mubanType;
    /// <summary>Units per second.</summary>
    public float speed;
}

/// <summary>Planks that sink into the track and rise again, resting <see cref="pauseTime"/> at each end.</summary>
public sealed class MuBanControl : Component
{
    public const float DownHeight = -1.4f;

    public List<MuBanAttributes> muban = new();
    public float pauseTime = 0.5f;
    public bool isHalf;
    public ShowHalf showHalf;

    // One cycle per plank, with its callback made once so the endless legs allocate nothing.
    sealed class Cycle
    {
        public MuBanAttributes Plank;
        public Action Settled, Arrived;
    }

    readonly List<Cycle> cycles = new();

    protected override void OnEnabled()
    {
        if (isHalf && muban.Count == 2)
        {
            SetHolder(muban[0], showHalf != ShowHalf.right);
            SetHolder(muban[1], showHalf != ShowHalf.left);
        }
        // Made on the first enable and kept: a plank switched off far from the runner and on again allocates nothing.
        if (cycles.Count == 0)
            for (int i = 0; i < muban.Count; i++)
            {
                var plank = muban[i];
                if (plank?.mubanTra == null) continue;
                var cycle = new Cycle { Plank = plank };
                cycle.Settled = () => NextLeg(cycle);
                cycle.Arrived = () =>
                {
                    var t = cycle.Plank;
                    t.mubanType = t.mubanType == MoveV.Up ? MoveV.Down : MoveV.Up;
                    NextLeg(cycle);
                };
                cycles.Add(cycle);
            }
        for (int i = 0; i < cycles.Count; i++)
            if (cycles[i].Plank.mubanTra.IsAlive()) Settle(cycles[i]);
    }

    protected override void OnDisabled()
    {
        for (int i = 0; i < cycles.Count; i++)
            if (cycles[i].Plank.mubanTra.IsAlive()) cycles[i].Plank.mubanTra.KillTweens();
    }

    static void SetHolder(MuBanAttributes plank, bool show)
    {
        var holder = plank?.mubanTra?.Parent;
        if (holder != null) holder.SceneObject.SetActive(show);
    }

    static void Settle(Cycle c)
    {
        var p = c.Plank;
        float y = MathF.Abs(p.mubanTra.LocalPosition.Y);
        bool up = p.mubanType == MoveV.Up;
        float duration = (up ? y : -DownHeight + y) / p.speed;
        p.mubanTra.TweenLocalMoveY(up ? 0f : DownHeight, duration).SetEase(Ease.Linear).OnComplete(c.Settled);
    }

    void NextLeg(Cycle c)
    {
        var p = c.Plank;
        if (!p.mubanTra.IsAlive() || !IsActiveAndEnabled) return;
        float end = p.mubanType == MoveV.Up ? DownHeight : 0f;
        p.mubanTra.TweenLocalMoveY(end, -DownHeight / p.speed).SetEase(Ease.Linear).SetDelay(pauseTime).OnComplete(c.Arrived);
    }
}
