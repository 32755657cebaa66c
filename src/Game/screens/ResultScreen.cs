using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;

namespace TowerRun.Game.Screens;

/// <summary>What the level-complete, level-failed and offline screens share: the pop-in and the way out.</summary>
public static class ResultScreen
{
    /// <summary>Dimming of an open screen.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.8f);

    /// <summary>Pops a button in at a time of a timeline; when a pulse is given, it starts once the button is in.</summary>
    public static void PopAt(TweenTimeline timeline, float at, Transform button, float overshoot = Easing.DefaultOvershoot, Animation pulse = null)
    {
        var pop = UiKit.PopIn(button, 0.3f, overshoot);
        if (pulse != null) pop.OnComplete(() => pulse.Play(UiKit.PassClip));
        timeline.Insert(at, pop);
    }

    /// <summary>
    /// The leave step: the dimming fades to clear black while the panel shrinks to nothing; <paramref name="then"/>
    /// runs when the shrink completes.
    /// </summary>
    public static void Leave(Image background, Transform panel, float shrinkSeconds, Action then)
    {
        if (background != null) background.TweenColor(new Color(0f, 0f, 0f, 0f), 0.28f);
        panel.TweenScale(0f, shrinkSeconds).OnComplete(then);
    }

    /// <summary>From the fourth level on an interstitial comes first and the step follows its dismissal; before that, the step at once.</summary>
    public static void AfterInterstitial(int totalIndex, Action step)
    {
        if (totalIndex > 3) ScreenAds.ShowInterstitial(step);
        else step();
    }

    /// <summary>Stops the "pass" pulse, then shrinks the video button away and hides it.</summary>
    public static void DropVideoButton(Transform button)
    {
        button.SceneObject.GetComponent<Animation>()?.Stop();
        button.TweenScale(0f, 0.3f).OnComplete(() => button.SceneObject.SetActive(false));
    }

    public static int TotalIndex => App.Current.Preferences.GetInt(PrefKeys.TotalIndex, 1);

    /// <summary>The gold counter that carries <see cref="TextAnim"/> beside the coins' target point.</summary>
    public static TextAnim CounterBeside(Transform pos) =>
        pos.IsAlive() && pos.Parent != null ? pos.Parent.SceneObject.GetComponentInChildren<TextAnim>(includeInactive: true) : null;

    /// <summary>Pays gold through the counter beside the coins' target, or straight into the working gold when the screen has none.</summary>
    public static void Credit(Transform pos, int amount)
    {
        var counter = CounterBeside(pos);
        if (counter != null) counter.AniText(amount);
        else
        {
            App.Current.Log.Warning("A paying screen has no gold counter beside its coin target; the gold is credited directly.");
            GameView.AddGold(amount);
        }
    }
}
