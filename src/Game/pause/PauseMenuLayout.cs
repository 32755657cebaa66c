using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;

namespace TowerRun.Game.Pause;

/// <summary>
/// Builds the pause menu in the screens' look on a canvas of its own in front of the level's screens: the dimming
/// (it catches every press), a panel with the title and the four buttons, Resume the primary one.
/// </summary>
public static class PauseMenuLayout
{
    public const int SortOrder = 20;
    const float ButtonWidth = 560f, ButtonHeight = 130f, ButtonGap = 150f;
    // The title sits in the panel's top 250 reference units, the buttons below it.
    const float PanelWidth = 760f, PanelTop = 250f, PanelBottom = 80f;

    public static PauseMenu Build()
    {
        var canvas = Ui.CreateCanvas("PauseCanvas", SortOrder);
        var view = Ui.Create("pauseView", canvas.Transform);
        view.Stretch();
        UiKit.Dimming(view);
        var panel = UiKit.Panel(view, "Panel", new Vector2(PanelWidth, 860f));
        UiKit.Label(panel, "Title", "Paused", 84, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(700f, 120f));

        var menu = new PauseMenu
        {
            view = view.SceneObject,
            panel = panel,
            resume = AddButton(panel, "Resume", ButtonStyle.Primary),
            restart = AddButton(panel, "Restart level", ButtonStyle.Plain),
            settings = AddButton(panel, "Settings", ButtonStyle.Plain),
            quit = AddButton(panel, "Quit", ButtonStyle.Plain),
        };
        canvas.SceneObject.AddComponent(menu);
        view.SceneObject.AddComponent(new UiLayer { Back = menu.Resume });
        canvas.SceneObject.AddComponent(new KeyControls { menu = menu });
        view.SceneObject.SetActive(false);
        return menu;
    }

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

    static Button AddButton(RectTransform panel, string label, ButtonStyle style) =>
        UiKit.Button(panel, label, style, label, new Vector2(0.5f), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight), null, 56);
}
