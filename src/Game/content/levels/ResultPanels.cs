using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content;

/// <summary>
/// The pass, fail and reward roots carry a small panel with the one way on (next level, try again, continue), so a
/// player is never left without a button after a level. The full result screens build on these roots.
/// </summary>
public static class ResultPanels
{
    static readonly Sprite PanelSprite = Sprite.RoundedRectangle("result_panel", new Vector2(860f, 520f), 48f);
    static readonly Sprite ButtonSprite = Sprite.RoundedRectangle("result_button", new Vector2(560f, 150f), 40f);
    static readonly Color Dimming = new(0f, 0f, 0f, 0.8f);
    static readonly Color PanelColor = new(1f, 1f, 1f, 0.95f);
    static readonly Color Ink = Color.Hex("#2B2D42");
    static readonly Color Primary = Color.Hex("#2DC653");

    public static void AddAll(SceneObject passView, SceneObject overView, SceneObject rewardView)
    {
        Add(passView, "Level complete!", "Next level", () => GameManager.instance.Skip());
        Add(overView, "Level failed", "Try again", () => GameManager.instance.Restart());
        Add(rewardView, "Reward boxes", "Continue", () =>
        {
            var gm = GameManager.instance;
            gm.ControlRewardView(false);
            gm.ControlPassView(true);
        });
    }

    static void Add(SceneObject screen, string title, string action, Action onClick)
    {
        // The dimming catches presses, so the playfield under a result never starts a run.
        var dim = Ui.Create("Dimming", screen.Transform);
        dim.Stretch();
        dim.AddImage(null, Dimming);

        var panel = Ui.Create("Panel", screen.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(860f, 520f));
        panel.AddImage(PanelSprite, PanelColor);
        var heading = Ui.Create("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(800f, 120f))
            .AddText(title, 80, Ink);
        heading.Bold = true;

        var button = Ui.Create(action, panel, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 150f));
        button.AddImage(ButtonSprite, Primary);
        var press = button.SceneObject.AddComponent<Button>();
        press.IsPrimary = true;
        press.OnClick.AddListener(onClick);
        var label = Ui.Create("Text", button);
        label.Stretch();
        var text = label.AddText(action, 60, Color.White);
        text.Bold = true;
    }
}
