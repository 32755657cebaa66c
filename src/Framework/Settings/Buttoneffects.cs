using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace tavik.Settings;

/// <summary>
/// The press feel of a button: it grows to 1.2 while held and goes back to the scale it had when released or
/// when the pointer leaves it. A button showing the picture "eq" keeps still. Trigger entries set on it still fire.
/// </summary>
public sealed class Buttoneffects : EventTrigger
{
    public const string TweenId = "buttoneffects";
    /// <summary>Name of the picture on buttons that must not move.</summary>
    public const string StillPicture = "eq";

    Tween press;

    bool Skipped => SceneObject.GetComponent<Image>()?.Sprite?.Name == StillPicture;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (Skipped) return;
        // A press that comes while the last one is still returning carries on that tween, so its way back still
        // ends at the scale the button had at rest (a new tween would start from part-grown and never get back).
        if (Owns(press)) press.PlayForward();
        else press = Transform.TweenScale(new Vector3(1.2f), 0.3f).SetId(TweenId).SetAutoKill(false);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Return();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        Return();
    }

    // Tweens are pooled: a reference is ours only while it is alive on this transform under our id.
    bool Owns(Tween t) => t != null && !t.IsKilled && t.Target == Transform && Equals(t.Id, TweenId);

    // Only this effect's own tween turns back: a pop-in running on the same button must not be reversed.
    void Return()
    {
        if (!Owns(press) || press.IsBackwards || Skipped) return;
        press.TogglePause();
        press.PlayBackwards();
    }

    protected override void OnDestroyed()
    {
        if (Owns(press)) press.Kill();
    }
}
