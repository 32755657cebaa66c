using System.Numerics;
using tavik.sdk;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.State;

/// <summary>
/// A strip under the level stripe while progress cannot be saved, so the player learns it before quitting
/// rather than at the next start. It takes no pointer input; it goes away with the next save that works.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ObjectName = "SaveNotice";
    public const string Prefix = "Progress cannot be saved: ";
    /// <summary>Above the game's screens, below the desktop clients' overlay.</summary>
    public const int SortOrder = 29000;

    static readonly AppStatic<SaveNotice> slot = new();

    Text text;

    /// <summary>The shown text, or null while the strip is hidden.</summary>
    public static string Shown => slot.Value.IsAlive() && slot.Value.SceneObject.ActiveSelf ? slot.Value.text.Value : null;

    protected override void OnCreated()
    {
        var strip = Ui.Create("Strip", GetComponent<Canvas>().RectTransform, new Vector2(0.5f, 1f), new Vector2(-40f, -580f), new Vector2(760f, 90f));
        // Presses pass through to the game underneath.
        strip.AddImage(null, new Color(0.1f, 0.1f, 0.15f, 0.85f)).RaycastTarget = false;
        var label = Ui.Create("Text", strip);
        label.Stretch();
        text = label.AddText(string.Empty, 32, Color.White);
    }

    /// <summary>Shows why progress cannot be saved, or hides the strip when <paramref name="reason"/> is null.</summary>
    public static void Report(string reason)
    {
        if (reason == null)
        {
            if (slot.Value.IsAlive()) slot.Value.SceneObject.SetActive(false);
            return;
        }
        var notice = ProcessObject.Get(slot, ObjectName, static name => Ui.CreateCanvas(name, SortOrder).SceneObject);
        notice.SceneObject.SetActive(true);
        notice.text.Value = Prefix + reason;
    }
}
