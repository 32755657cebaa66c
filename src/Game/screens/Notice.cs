using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Clients;

namespace TowerRun.Game.Screens;

/// <summary>A short line over everything that fades by itself (one at a time); it never takes the pointer.</summary>
public static class Notice
{
    public const string ObjectName = "Notice";
    const float ShowSeconds = 2f, FadeSeconds = 0.4f;
    static readonly Color Face = new(0.1f, 0.11f, 0.2f, 0.88f);

    public static void Show(string text)
    {
        var root = ClientOverlay.Current.Root;
        var old = root.Find(ObjectName);
        if (old != null) SceneObject.Destroy(old.SceneObject);
        var panel = Ui.Create(ObjectName, root, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(960f, 130f));
        var back = panel.AddImage(Sprite.RoundedRectangle("notice_face", new Vector2(960f, 130f), 40f), Face);
        back.RaycastTarget = false;
        var label = Ui.Create("Text", panel);
        label.Stretch();
        var t = label.AddText(text, 42, Color.White);
        t.RaycastTarget = false;
        // Real time: the notice also fades over a paused game.
        back.TweenFade(0f, FadeSeconds).SetDelay(ShowSeconds).SetUpdate(true);
        t.TweenFade(0f, FadeSeconds).SetDelay(ShowSeconds).SetUpdate(true).OnComplete(() => SceneObject.Destroy(panel.SceneObject));
    }
}
