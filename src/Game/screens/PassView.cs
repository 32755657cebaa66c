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
/// The level-complete screen: the gold, the multiplier reached and the run's coins; a video pays the coins times
/// the multiplier on top, next collects and goes on, restart plays the level again without the run's coins.
/// The screen object carries the dimming; its child 1 is the panel.
/// </summary>
public sealed class PassView : Component
{
    public Text goldtxt;
    public Text beiShu;
    public Text txtCurrentGold;
    /// <summary>What next pays on top when the video was watched: the run's coins, then times the multiplier.</summary>
    public int jinbiNum;
    public RectTransform Ad;
    public RectTransform next;
    public RectTransform restart;
    public Template goldPrefabs;
    /// <summary>Where the flying coins go; child 0 of its parent is the gold counter with <see cref="TextAnim"/>.</summary>
    public Transform pos;
    public TweenTimeline mScoreSequence;
    public bool isLookAd;
    /// <summary>Whether next has credited the video's bonus (the quit credits it otherwise).</summary>
    bool bonusPaid;
    /// <summary>The video button's label, showing the bonus it pays.</summary>
    public Text adLabel;

    public static readonly Color RestartGrey = new(0.64f, 0.64f, 0.64f);

    // Keys of the screen's words in the string tables.
    public const string BonusLabel = "pass.bonus";
    public const string RestartLabel = "pass.restart";
    /// <summary>Restart plays the level again without this run's coins: the button says so.</summary>
    public const string RestartLosingCoinsLabel = "pass.restartLosing";
    const float RollSeconds = 0.4f;

    Image background;
    /// <summary>The panel that pops in.</summary>
    public Transform panel;
    // Kept when it ends (never recycled under this field), so killing it stops only its own tweens; it dies with
    // the screen, as it would go on scaling parts the next scene was handed.
    TweenTimeline popIn;

    protected override void OnCreated()
    {
        mScoreSequence = ScreenEffects.KeptTimeline();
        background = GetComponent<Image>();
    }

    protected override void OnDestroyed()
    {
        ScreenEffects.Dispose(mScoreSequence);
        ScreenEffects.Dispose(popIn);
    }

    protected override void OnEnabled()
    {
        if (background != null) background.Color = ResultScreen.Dim;
        var gm = GameManager.instance;
        int multiplier = gm.IsAlive() ? gm.beiShu : 1;
        int coins = PlayerController.instance.IsAlive() ? PlayerController.instance.addNum : 0;
        if (goldtxt != null) goldtxt.Value = (GameView.Current?.gold ?? 0).ToString(CultureInfo.InvariantCulture);
        if (beiShu != null) beiShu.Value = "X" + multiplier.ToString(CultureInfo.InvariantCulture);
        if (txtCurrentGold != null) txtCurrentGold.Value = "+" + coins.ToString(CultureInfo.InvariantCulture);
        adLabel?.Localise(BonusLabel, Bonus(coins, multiplier).ToString(CultureInfo.InvariantCulture));
        if (restart.Find("Text")?.SceneObject.GetComponent<Text>() is { } restartText)
        {
            if (coins > 0) restartText.Localise(RestartLosingCoinsLabel, coins.ToString(CultureInfo.InvariantCulture));
            else restartText.Localise(RestartLabel);
        }
        jinbiNum = coins;
        // A run without coins has no bonus to double.
        Ad.SceneObject.SetActive(coins > 0);
        UiKit.Shrink(panel, Ad, next, restart);
        bool grey = ResultScreen.TotalIndex % 5 == 0;
        if (restart.SceneObject.GetComponent<Image>() is { } image) image.Color = grey ? RestartGrey : Color.White;
        ScreenEffects.SetClickable(restart, !grey);

        popIn?.Kill();
        popIn = ScreenEffects.KeptTimeline().Append(UiKit.PopIn(panel, 0.5f));
        ResultScreen.PopAt(popIn, 0.5f, Ad, pulse: Ad.SceneObject.GetComponent<Animation>());
        ResultScreen.PopAt(popIn, 0.8f, restart);
        ResultScreen.PopAt(popIn, 0.8f, next);
    }

    /// <summary>The run's coins times the multiplier, kept within 32 bits.</summary>
    public static int Bonus(int coins, int multiplier) => (int)Math.Clamp((long)coins * multiplier, int.MinValue, int.MaxValue);

    /// <summary>Rolls the run's coin text from one value to another (plain integers), after any roll before it.</summary>
    public void TextAni(float mOldScore, float newScore) => ScreenEffects.NumberRoll(mScoreSequence, txtCurrentGold, mOldScore, newScore, RollSeconds, "+");

    public void DelayTouchAction(Action a, float d) => ScreenEffects.DelayTouchAction(this, a, d);

    public void OnTouchAd()
    {
        ScreenAds.SendAnalyticsString("ads_victory");
        jinbiNum = PlayerController.instance.IsAlive() ? PlayerController.instance.addNum : jinbiNum;
        ScreenEffects.SetClickable(Ad, false);
        ScreenEffects.PlayClip(AudioManager.button);
        int multiplier = GameManager.instance.IsAlive() ? GameManager.instance.beiShu : 1;
        ScreenAds.ShowRewardedVideo(
            () =>
            {
                TextAni(jinbiNum, Bonus(jinbiNum, multiplier));
                isLookAd = true;
                jinbiNum = Bonus(jinbiNum, multiplier);
                DelayTouchAction(() => ResultScreen.DropVideoButton(Ad), 0.3f);
            },
            () => ScreenAds.SendAnalyticsString("ads_victory_work"),
            () => ScreenAds.SendAnalyticsString("ads_victory_fail"),
            () =>
            {
                ScreenEffects.SetClickable(Ad, true);
                isLookAd = false;
            });
    }

    public void OnTouchNext()
    {
        ScreenEffects.PlayClip(AudioManager.button);
        ScreenEffects.SetClickable(Ad, false);
        ScreenEffects.SetClickable(next, false);
        if (isLookAd && !bonusPaid)
        {
            ScreenEffects.CoinBurst(goldPrefabs, Transform, Transform, pos, 0.9f, AudioManager.baoshi);
            ResultScreen.Credit(pos, jinbiNum);
            bonusPaid = true;
        }
        DelayTouchAction(() => ResultScreen.AfterInterstitial(ResultScreen.TotalIndex, LeaveToNext), 0.3f);
    }

    // A watched video's bonus is the player's even when the game closes before next is pressed.
    protected override void OnQuit()
    {
        if (isLookAd && !bonusPaid) GameView.AddGold(jinbiNum);
        bonusPaid = true;
    }

    void LeaveToNext() => ResultScreen.Leave(background, panel, 0.3f, () => GameManager.instance.Skip());

    public void OnTouchRestart()
    {
        int t = ResultScreen.TotalIndex;
        ScreenAds.SendAnalyticsString("levelrestarttimes_" + t.ToString(CultureInfo.InvariantCulture));
        ScreenEffects.PlayClip(AudioManager.button);
        ScreenEffects.SetClickable(Ad, false);
        ScreenEffects.SetClickable(next, false);
        ScreenEffects.SetClickable(restart, false);
        DelayTouchAction(() => ResultScreen.AfterInterstitial(t, LeaveToRestart), 0.2f);
    }

    void LeaveToRestart() => ResultScreen.Leave(background, panel, 0.3f, () =>
    {
        // The run's coins are given back: the level is played again.
        int coins = PlayerController.instance.IsAlive() ? PlayerController.instance.addNum : 0;
        App.Preferences.SetInt(PrefKeys.gold, (GameView.Current?.gold ?? 0) - coins);
        GameManager.instance.Restart();
    });
}
