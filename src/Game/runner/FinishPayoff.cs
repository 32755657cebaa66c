using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;

namespace TowerRun.Game.Runner;

/// <summary>
/// The celebration when the tower stops on its step or reaches the finish block: confetti over the tower, a stamp of
/// the multiplier it earned ("x10!") and a short fanfare. Its own effect over the world: the step labels stay as
/// they are. The rule (the level passes) is the caller's.
/// </summary>
public static class FinishPayoff
{
    public const string StampName = "FinishStamp";
    /// <summary>How long the stamp stays before the level-complete screen comes.</summary>
    public const float StampSeconds = 2.4f;

    public static void Play(App app, int multiplier, Vector3 towerTop)
    {
        var canvas = app.Scenes.FindObject("Canvas");
        // Every cube that reaches the finish block passes the level: one celebration is enough.
        if (canvas == null || canvas.Transform.Find(StampName) != null) return;
        RunnerLinks.Audio()?.PlayOneShotClip(AudioManager.fanfare);
        var confetti = app.Resources.Load<Template>(EffectTemplates.Confetti);
        if (confetti != null) RunEffects.Spawn(confetti, towerTop + new Vector3(0f, 1.5f, 0f), Quaternion.Identity, null, 3f);

        var stamp = Ui.Create(StampName, canvas.Transform, new Vector2(0.5f), new Vector2(0f, 420f), new Vector2(700f, 240f));
        var text = stamp.AddText("", 180, Palette.Gold);
        text.Localise(GameTexts.Stamp, multiplier);
        text.Bold = true;
        text.Outline = true;
        // Slammed down from large, held, then gone before the level-complete screen.
        stamp.LocalScale = new Vector3(2.2f);
        Tweens.Timeline()
            .Append(stamp.TweenScale(1f, 0.28f).SetEase(Ease.OutBack, 2.5f))
            .AppendInterval(StampSeconds - 0.58f)
            .Append(stamp.TweenScale(0f, 0.3f).SetEase(Ease.InQuad))
            .AppendCallback(() => SceneObject.Destroy(stamp.SceneObject));
    }
}
