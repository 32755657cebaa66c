using System.Collections;
using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using tavik;
using TowerRun.Game.Runner;

namespace TowerRun.Game.Screens;

/// <summary>The pay-out effects the screens share: the short delay, the coin burst and the number roll.</summary>
public static class ScreenEffects
{
    /// <summary>Coins in one burst.</summary>
    public const int BurstCoins = 7;
    /// <summary>Radius of the circle around the start point the coins set out from.</summary>
    public const float BurstSpread = 50f;

    /// <summary>Waits <paramref name="d"/> seconds of game time on the owner, then runs <paramref name="a"/>.</summary>
    public static Sequence DelayTouchAction(Component owner, Action a, float d) => TouchActions.DelayTouchAction(owner, a, d);

    /// <summary>The scene's sound player, or null.</summary>
    public static AudioManager Audio()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() ? gm.audioManager : null;
    }

    public static void PlayClip(string clip) => Audio()?.PlayClip(clip);

    /// <summary>
    /// Seven coins under <paramref name="parent"/> around <paramref name="start"/> fly one after another to
    /// <paramref name="target"/>; each arrival plays the clip (when given) and bumps the target's parent. The coins
    /// are pooled copies (<see cref="RunEffects"/>), so a screen's burst makes none once the first burst is back.
    /// </summary>
    public static void CoinBurst(Template coin, Transform parent, Transform start, Transform target, float bump, string clip)
    {
        if (coin == null || !parent.IsAlive() || !start.IsAlive() || !target.IsAlive()) return;
        var random = App.Current.Random;
        var from = start.Position;
        var to = target.Position;
        var pulse = target.Parent;
        for (int i = 0; i < BurstCoins; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float r = BurstSpread * MathF.Sqrt((float)random.NextDouble());
            var c = RunEffects.Spawn(coin, from + new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f), Quaternion.Identity, parent, 0f);
            var flight = c.GetComponent<BurstCoin>() ?? c.AddComponent<BurstCoin>();
            flight.Fly(to, i * 0.1f, pulse, bump, clip);
        }
    }

    /// <summary>
    /// A timeline kept after it finishes (never recycled under its holder): later tweens play on after the earlier
    /// ones (a number roll), and killing it stops only its own (a pop-in). Its screen kills it with <see cref="Dispose"/>.
    /// </summary>
    public static TweenTimeline KeptTimeline() => Tweens.Timeline().SetAutoKill(false);

    /// <summary>Appends a roll of <paramref name="text"/> from one value to another; each step shows the value rounded down.</summary>
    public static void NumberRoll(TweenTimeline timeline, Text text, float from, float to, float duration, string prefix = "")
    {
        if (text == null) return;
        timeline.Append(Tweens.Value(from, to, duration, v => text.Value = prefix + Whole(v)));
    }

    /// <summary>A value rounded down as a plain integer text, kept within 32 bits.</summary>
    public static string Whole(float v) =>
        ((long)Math.Clamp(Math.Floor((double)v), int.MinValue, int.MaxValue)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The integer shown in a text; 0 when it does not parse.</summary>
    public static int ParseShown(Text text) =>
        text != null && int.TryParse(text.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>
    /// Kills a kept timeline when its screen goes, so it does not outlive the scene: its tweens would go on moving
    /// parts the next scene was handed (see PartPool).
    /// </summary>
    public static void Dispose(TweenTimeline timeline)
    {
        if (timeline != null && !timeline.IsKilled) timeline.Kill();
    }

    /// <summary>Sets the click component of a button object on or off.</summary>
    public static void SetClickable(Transform t, bool on)
    {
        var b = t?.SceneObject.GetComponent<Button>();
        if (b != null) b.Enabled = on;
    }
}

/// <summary>
/// A coin of a burst: flies to the counter after its delay, plays the clip and hides on arrival, bumps the counter and
/// goes back to its pool once the counter springs back. Callbacks are made once per coin.
/// </summary>
public sealed class BurstCoin : Component
{
    const float FlightSeconds = 0.5f, BumpSeconds = 0.1f;

    Transform pulse;
    float bump;
    string clip;
    Action arrived, bumped;

    public void Fly(Vector3 target, float delay, Transform counter, float bumpScale, string arrivalClip)
    {
        (pulse, bump, clip) = (counter, bumpScale, arrivalClip);
        arrived ??= Arrived;
        bumped ??= Bumped;
        Transform.TweenMove(target, FlightSeconds).SetDelay(delay).OnComplete(arrived);
    }

    void Arrived()
    {
        if (clip != null) ScreenEffects.PlayClip(clip);
        SceneObject.SetActive(false);
        if (!pulse.IsAlive())
        {
            Back();
            return;
        }
        pulse.TweenScale(bump, BumpSeconds).OnComplete(bumped);
    }

    void Bumped()
    {
        if (pulse.IsAlive()) pulse.LocalScale = Vector3.One;
        Back();
    }

    // Hidden since it arrived: back to its pool now.
    void Back()
    {
        pulse = null;
        GetComponent<PooledEffect>()?.Release();
    }
}
