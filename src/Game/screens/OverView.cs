using System.Globalization;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using tavik;

namespace TowerRun.Game.Screens;

/// <summary>
/// The level-failed screen: skip the level for a rewarded video (keeping the run's coins) or restart it.
/// The screen object carries the dimming; its child 0 is the panel.
/// </summary>
public sealed class OverView : Component
{
    public RectTransform skip;
    public RectTransform restart;
    public SceneObject title;
    /// <summary>Why the run failed and how far it got.</summary>
    public Text reason, progress;

    Image background;
    /// <summary>The panel that pops in.</summary>
    public Transform panel;
    // Kept when it ends (never recycled under this field), so killing it stops only its own tweens; it dies with
    // the screen, as it would go on scaling parts the next scene was handed.
    TweenTimeline popIn;

    protected override void OnCreated()
    {
        background = GetComponent<Image>();
    }

    protected override void OnDestroyed() => ScreenEffects.Dispose(popIn);

    protected override void OnEnabled()
    {
        ScreenAds.SendAnalyticsString("levelfailtimes_" + Level());
        if (background != null) background.Color = ResultScreen.Dim;
        UiKit.Shrink(panel, skip, restart);
        title?.SetActive(false);
        ShowWhy();
        popIn?.Kill();
        popIn = ScreenEffects.KeptTimeline().Append(UiKit.PopIn(panel, 0.5f, 2.7f));
        ResultScreen.PopAt(popIn, 0.5f, skip, pulse: skip.SceneObject.GetComponent<Animation>());
        ResultScreen.PopAt(popIn, 0.8f, restart);
        DelayTouchAction(() => title?.SetActive(true), 0.3f);
    }

    void ShowWhy()
    {
        var failure = PlayerController.instance?.failReason;
        if (reason != null)
        {
            var (key, args) = GameTexts.Why(failure);
            reason.Localise(key, args);
        }
        var home = RunnerLinks.HomeScreen();
        if (progress == null) return;
        if (failure != null && home != null) progress.Localise(GameTexts.HowFar, (int)MathF.Round(Math.Clamp(home.RunProgress, 0f, 1f) * 100f));
        else progress.ShowPlain("");
    }

    static string Level() => ResultScreen.TotalIndex.ToString(CultureInfo.InvariantCulture);

    public void DelayTouchAction(Action a, float d) => ScreenEffects.DelayTouchAction(this, a, d);

    public void OnTouchSkip()
    {
        ScreenAds.SendAnalyticsString("ads_skip");
        ScreenAds.SendAnalyticsString("levelskip_" + Level());
        ScreenEffects.PlayClip(AudioManager.button);
        ScreenEffects.SetClickable(skip, false);
        ScreenAds.ShowRewardedVideo(
            () => LeaveThen(() => GameManager.instance.Skip()),
            () => ScreenAds.SendAnalyticsString("ads_skip_work"),
            () => ScreenAds.SendAnalyticsString("ads_skip_fail"),
            () => ScreenEffects.SetClickable(skip, true));
    }

    public void OnTouchRestart()
    {
        ScreenAds.SendAnalyticsString("levelrestarttimes_" + Level());
        ScreenEffects.PlayClip(AudioManager.button);
        ScreenEffects.SetClickable(skip, false);
        ScreenEffects.SetClickable(restart, false);
        DelayTouchAction(() => ResultScreen.AfterInterstitial(ResultScreen.TotalIndex,
            () => LeaveThen(() => GameManager.instance.Restart())), 0.2f);
    }

    void LeaveThen(Action then) => ResultScreen.Leave(background, panel, 0.3f, then);
}
