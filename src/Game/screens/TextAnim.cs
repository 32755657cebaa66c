using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Screens;

/// <summary>
/// A gold counter that credits gold and rolls up to it. It takes the working gold each time it is shown, so a
/// paying screen's counter must become visible after the home screen's gold is current.
/// </summary>
public sealed class TextAnim : Component
{
    /// <summary>The running gold value behind the counter.</summary>
    public float mOldScore;
    public TweenTimeline mScoreSequence;

    const float RollSeconds = 0.5f;
    Text text;
    // The credited total in whole numbers: the float above only drives the roll, so large totals stay exact.
    int total;

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        mScoreSequence = ScreenEffects.KeptTimeline();
    }

    protected override void OnEnabled()
    {
        total = WorkingGold();
        mOldScore = total;
        if (text != null) text.Value = ScreenEffects.Whole(mOldScore);
    }

    protected override void OnDestroyed() => ScreenEffects.Dispose(mScoreSequence);

    /// <summary>
    /// Credits <paramref name="newScore"/> gold at once (the home screen's working gold, the store and the save
    /// file) and rolls the counter up to it.
    /// </summary>
    public void AniText(int newScore)
    {
        float from = mOldScore;
        mOldScore += newScore;
        ScreenEffects.NumberRoll(mScoreSequence, text, from, mOldScore, RollSeconds);
        total = (int)Math.Clamp((long)total + newScore, 0, int.MaxValue);
        GameView.CreditGold(total);
    }

    static int WorkingGold()
    {
        var view = GameView.Current;
        return view != null ? view.gold : App.Current.Preferences.GetInt(PrefKeys.gold, 0);
    }
}
