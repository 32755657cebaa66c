namespace TowerRun.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one time line and played as one tween: Append puts a tween after everything,
/// Join beside the last appended one, Insert at a time. Items added after the timeline completed (with auto-kill
/// off) play on from where it stopped.
/// </summary>
public sealed class TweenTimeline : Tween
{
    struct Item
    {
        public Tween Tween;
        public Action Callback;
        public double At;
    }

    readonly List<Item> items = new();
    double lastAppendAt;
    double time = -1;

    protected override Ease DefaultEase => Ease.Linear;

    public int ItemCount => items.Count;
    /// <summary>The tween placed as item i, or null for a callback.</summary>
    internal Tween TweenAt(int i) => items[i].Tween;

    public TweenTimeline Append(Tween tween)
    {
        lastAppendAt = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Plays beside the last appended (or joined) tween, starting with it.</summary>
    public TweenTimeline Join(Tween tween) => Insert(lastAppendAt, tween);

    public TweenTimeline Insert(float at, Tween tween) => Insert((double)at, tween);

    TweenTimeline Insert(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfEnded();
        if (tween == this || tween.Parent != null || tween.IsKilled) throw new ArgumentException("The tween is already placed or ended.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween that loops for ever cannot sit in a timeline.", nameof(tween));
        tween.Parent = this;
        items.Add(new Item { Tween = tween, At = Math.Max(0, at) });
        Extend(Math.Max(0, at) + tween.Delay + tween.FullDuration);
        return this;
    }

    public TweenTimeline AppendInterval(float seconds)
    {
        ThrowIfEnded();
        Extend(Duration + Math.Max(0f, seconds));
        return this;
    }

    public TweenTimeline AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public TweenTimeline InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfEnded();
        items.Add(new Item { Callback = callback, At = Math.Max(0f, at) });
        Extend(Math.Max(0f, at));
        return this;
    }

    // A timeline to add to later needs auto-kill off; an empty one completes on its first frame.
    void ThrowIfEnded()
    {
        if (IsKilled) throw new InvalidOperationException("The timeline has ended; keep it with SetAutoKill(false) to add to it later.");
    }

    void Extend(double end)
    {
        if (end <= Duration) return;
        Duration = (float)end;
        // A finished timeline that is kept plays on into what was added.
        if (IsComplete && !IsKilled) ResumeAfterEnd();
    }

    protected override void Apply(float eased, bool jump)
    {
        double now = eased * (double)Duration;
        double before = time;
        // Going back, later items rewind first so that earlier ones leave the values they started from.
        bool back = now < before;
        for (int k = 0; k < items.Count; k++)
        {
            var item = items[back ? items.Count - 1 - k : k];
            if (item.Tween != null) item.Tween.Seek(now - item.At, jump);
            else if (!jump && Crossed(before, now, item.At)) Raise(item.Callback, "inserted");
        }
        // After a jump back to the start, callbacks at time 0 fire again on the next play.
        time = jump && now <= 0 ? -1 : now;
    }

    // Forward: the callback time lies in (before, now]; backwards: in [now, before).
    static bool Crossed(double before, double now, double at) =>
        now >= before ? at > before && at <= now : at < before && at >= now;

    protected override void OnKilled()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.KillSilently();
    }

    internal void RecycleMembers(Tweens system)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].Tween != null) system.Recycle(items[i].Tween);
        items.Clear();
    }

    internal override void Reset()
    {
        base.Reset();
        items.Clear();
        lastAppendAt = 0;
        time = -1;
        Duration = 0;
    }
}
