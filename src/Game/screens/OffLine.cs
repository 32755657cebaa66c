using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using tavik;

namespace TowerRun.Game.Screens;

/// <summary>
/// The popup that pays the gold earned while the game was closed: collect it as it is, or double it with a video
/// first. The game manager opens it and writes the amount into <see cref="jinbi"/>. Its child 0 carries the
/// dimming, child 1 is the panel.
/// </summary>
public sealed class OffLine : Component
{
    public RectTransform ad;
    public RectTransform receive;
    public RectTransform close;
    /// <summary>The amount being paid, read back from <see cref="jinbi"/> when a button is pressed.</summary>
    public int gold;
    /// <summary>The player's stored gold when the popup opens.</summary>
    public Text jinbiNum;
    /// <summary>The offline amount, a plain integer.</summary>
    public Text jinbi;
    public Template goldPrefabs;
    /// <summary>Where the flying coins go; child 0 of its parent is the gold counter with <see cref="TextAnim"/>.</summary>
    public Transform pos;
    public TweenTimeline mScoreSequence;

    const float RollSeconds = 0.4f;

    /// <summary>The dimming behind the panel, and the panel that pops in.</summary>
    public Image background;
    public Transform panel;
    // Kept when it ends (never recycled under this field), so killing it stops only its own tweens; it dies with
    // the screen, as it would go on scaling parts the next scene was handed.
    TweenTimeline popIn;
    /// <summary>A video doubled the amount and receive has not paid it yet: the quit pays it then.</summary>
    bool doubledUnpaid;

    protected override void OnCreated()
    {
        mScoreSequence = ScreenEffects.KeptTimeline();
    }

    protected override void OnDestroyed()
    {
        ScreenEffects.Dispose(mScoreSequence);
        ScreenEffects.Dispose(popIn);
    }

    protected override void OnEnabled()
    {
        if (background != null) background.Color = ResultScreen.Dim;
        if (jinbiNum != null) jinbiNum.Value = ScreenEffects.Whole(App.Preferences.GetInt(PrefKeys.gold, 0));
        UiKit.Shrink(panel, ad, receive);
        ScreenEffects.SetClickable(ad, true);
        ScreenEffects.SetClickable(receive, true);
        ScreenEffects.SetClickable(close, true);
        doubledUnpaid = false;
        popIn?.Kill();
        popIn = ScreenEffects.KeptTimeline().Append(UiKit.PopIn(panel, 0.5f));
        ResultScreen.PopAt(popIn, 0.5f, ad, pulse: ad.SceneObject.GetComponent<Animation>());
        popIn.AppendInterval(0.5f);
        ResultScreen.PopAt(popIn, 1.3f, receive);
    }

    /// <summary>Rolls the amount text from one value to another (plain integers), after any roll before it.</summary>
    public void TextAni(float mOldScore, float newScore) => ScreenEffects.NumberRoll(mScoreSequence, jinbi, mOldScore, newScore, RollSeconds);

    public void DelayTouchAction(Action a, float d) => ScreenEffects.DelayTouchAction(this, a, d);

    public void OnTouchAd()
    {
        gold = ScreenEffects.ParseShown(jinbi);
        ScreenEffects.SetClickable(ad, false);
        ScreenEffects.PlayClip(AudioManager.button);
        ScreenAds.ShowRewardedVideo(
            () =>
            {
                TextAni(gold, Doubled());
                doubledUnpaid = true;
                DelayTouchAction(() => ResultScreen.DropVideoButton(ad), 0.3f);
            },
            null,
            null,
            () => ScreenEffects.SetClickable(ad, true));
    }

    int Doubled() => (int)Math.Min(2L * gold, int.MaxValue);

    // Gold the player doubled with a video is theirs even when the game closes before receive is pressed.
    protected override void OnQuit()
    {
        if (doubledUnpaid) GameView.AddGold(Doubled());
        doubledUnpaid = false;
    }

    public void OnTouchReceive()
    {
        ScreenEffects.PlayClip(AudioManager.button);
        gold = ScreenEffects.ParseShown(jinbi);
        doubledUnpaid = false;
        ScreenEffects.SetClickable(ad, false);
        ScreenEffects.SetClickable(receive, false);
        ScreenEffects.SetClickable(close, false);
        ScreenEffects.CoinBurst(goldPrefabs, Transform, Transform, pos, 0.9f, AudioManager.baoshi);
        // Credits the working gold and the store, and writes the save file: offline gold must outlive a restart.
        ResultScreen.Credit(pos, gold);
        DelayTouchAction(() =>
        {
            var view = GameView.Current;
            if (view != null)
            {
                view.gold = App.Preferences.GetInt(PrefKeys.gold, 0);
                view.ShowGold();
            }
            ResultScreen.AfterInterstitial(ResultScreen.TotalIndex, Leave);
        }, 1.5f);
    }

    public void OnTouchClose() => OnTouchReceive();

    void Leave() => ResultScreen.Leave(background, panel, 0.2f, () => GameManager.instance.ControlOffLineView(false));
}
