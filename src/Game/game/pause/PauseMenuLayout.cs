using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game;

/// <summary>
/// Builds the pause menu on a canvas of its own in front of the level's screens: the 0.8 black dimming (it catches
/// every press), a white panel with the title and the four buttons, Resume the primary one.
/// </summary>
public static class PauseMenuLayout
{
    public const int SortOrder = 20;
    const float ButtonWidth = 560f, ButtonHeight = 130f, ButtonGap = 150f;
    static readonly Sprite PanelSprite = Sprite.RoundedRectangle("pause_panel", new Vector2(760f, 860f), 48f);
    // The title sits in the panel's top 250 reference pixels, the buttons below it.
    static readonly Sprite ButtonSprite = Sprite.RoundedRectangle("pause_button", new Vector2(ButtonWidth, ButtonHeight), 40f);
    static readonly Color Dimming = new(0f, 0f, 0f, 0.8f);
    static readonly Color PanelColor = new(1f, 1f, 1f, 0.95f);
    static readonly Color Ink = Color.Hex("#2B2D42");
    static readonly Color Primary = Color.Hex("#2DC653");
    static readonly Color Secondary = Color.Hex("#5B8DEF");

    public static PauseMenu Build()
    {
        var canvas = Ui.CreateCanvas("PauseCanvas", SortOrder);
        var view = Ui.Create("pauseView", canvas.Transform);
        view.Stretch();
        var dim = Ui.Create("Dimming", view);
        dim.Stretch();
        dim.AddImage(null, Dimming);

        var panel = Ui.Create("Panel", view, new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 860f));
        panel.AddImage(PanelSprite, PanelColor);
        var title = Ui.Create("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(700f, 120f)).AddText("Paused", 84, Ink);
        title.Bold = true;

        var menu = new PauseMenu
        {
            view = view.SceneObject,
            panel = panel,
            resume = AddButton(panel, "Resume", 0, Primary),
            restart = AddButton(panel, "Restart level", 1, Secondary),
            settings = AddButton(panel, "Settings", 2, Secondary),
            quit = AddButton(panel, "Quit", 3, Secondary),
        };
        menu.resume.IsPrimary = true;
        canvas.SceneObject.AddComponent(menu);
        canvas.SceneObject.AddComponent(new KeyControls { menu = menu });
        view.SceneObject.SetActive(false);
        return menu;
    }

    const float PanelWidth = 760f, PanelTop = 250f, PanelBottom = 80f;

    /// <summary>Stacks the shown buttons under the title and fits the panel round them (Settings shows only once there is a settings screen).</summary>
    public static void Arrange(RectTransform panel, params Button[] buttons)
    {
        int shown = 0;
        foreach (var b in buttons)
            if (b != null && b.SceneObject.ActiveSelf) shown++;
        float height = PanelTop + PanelBottom + shown * ButtonGap - (ButtonGap - ButtonHeight);
        panel.SizeDelta = new Vector2(PanelWidth, height);
        float y = height / 2f - PanelTop - ButtonHeight / 2f;
        foreach (var b in buttons)
        {
            if (b == null || !b.SceneObject.ActiveSelf) continue;
            ((RectTransform)b.Transform).AnchoredPosition = new Vector2(0f, y);
            y -= ButtonGap;
        }
    }

    static Button AddButton(RectTransform panel, string label, int row, Color color)
    {
        var rt = Ui.Create(label, panel, new Vector2(0.5f), new Vector2(0f, 170f - row * ButtonGap), new Vector2(ButtonWidth, ButtonHeight));
        rt.AddImage(ButtonSprite, color);
        var button = rt.SceneObject.AddComponent<Button>();
        var text = Ui.Create("Text", rt);
        text.Stretch();
        var t = text.AddText(label, 56, Color.White);
        t.Bold = true;
        return button;
    }
}
