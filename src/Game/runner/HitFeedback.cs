using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Runner;

/// <summary>
/// What the player sees and hears when the character itself runs into a hazard: a short red flash over the screen,
/// a camera shake and the bump sound, as the failed screen opens. The rule (the level fails at once) is the caller's.
/// </summary>
public static class HitFeedback
{
    public const string FlashName = "HitFlash";
    public const float FlashSeconds = 0.35f, ShakeSeconds = 0.45f, ShakeAmplitude = 0.35f;
    public static readonly Color FlashColor = new(1f, 0.25f, 0.3f, 0.6f);

    public static void Play(App app)
    {
        var canvas = app.Scenes.FindObject("Canvas");
        // The character's colliders may touch more than one hazard: one flash is enough.
        if (canvas != null && canvas.Transform.Find(FlashName) != null) return;
        RunnerLinks.Audio()?.PlayClip(AudioManager.zhuang);
        RunnerLinks.CameraRig()?.Shake(ShakeSeconds, ShakeAmplitude);
        if (canvas == null) return;
        var rt = Ui.Create(FlashName, canvas.Transform);
        rt.Stretch();
        var image = rt.AddImage(null, FlashColor);
        image.RaycastTarget = false;
        image.TweenFade(0f, FlashSeconds).OnComplete(() => SceneObject.Destroy(rt.SceneObject));
    }
}
