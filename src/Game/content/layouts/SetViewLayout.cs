/*
 * Builds the settings screen and draws its two switch pictures in code. Build starts with a
 * disabled view, adds the dimming, panel, switch rows and buttons, wires them to the view's
 * handlers, then attaches the view and enables it last. Row returns the switch's image, which the
 * view keeps next to the on and off pictures. Switch draws a texture only when the app does not
 * hold it yet.
 */
using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Content.Props;

namespace TowerRun.Game.Content.Layouts;

/// <summary>
/// The settings screen on its root: child 0 the dimming, child 1 the panel with the sound, music and vibration
/// switches, the leaderboard, feedback and options buttons and the close button.
/// </summary>
public static class SetViewLayout
{
    /// <summary>
    /// These names also form the texture paths, such as "ui/set_on".
    /// </summary>
    public const string OnPicture = "set_on", OffPicture = "set_off";
    /// <summary>
    /// Keeps the 2 to 1 shape of the 120 by 60 texture, so the knob stays round when scaled.
    /// </summary>
    static readonly Vector2 SwitchSize = new(220f, 110f);

    /// <summary>The switch pictures: a green pill with the knob right (on), a grey one with the knob left (off).</summary>
    public static Sprite[] SwitchPictures(App app) => new[]
    {
        Switch(app, OnPicture, UiKit.Primary, knobRight: true),
        Switch(app, OffPicture, UiKit.Disabled, knobRight: false),
    };

    public static SetView Build(RectTransform root)
    {
        var app = App.Current;
        // In onOrOff, index 0 is on and index 1 is off. The options view is looked up at the
        // moment of the press, and nothing happens if there is none.
        var view = new SetView { Enabled = false, onOrOff = SwitchPictures(app), openOptions = static () => Options.OptionsView.instance?.Open() };
        UiKit.Dimming(root, "Background");
        // Taller than the switches need, reaching down: the options button sits under the rest.
        var panel = UiKit.Panel(root, "Panel", new Vector2(860f, 1010f), new Vector2(0f, -55f));
        // 485 is half the panel's height less 20 (505 - 20), worked out by hand, so it must change
        // with the panel's height.
        var title = PartPool.Image("Title", panel, new Vector2(0.5f), new Vector2(0f, 485f), new Vector2(620f, 140f), UiKit.Round(60f), UiKit.Sky, raycastTarget: false).RectTransform;
        UiKit.FillLabel(title, "Text", "settings.title", 68, Color.White, outline: true);
        var close = UiKit.IconButton(panel, "Close", IconGlyph.Close, new Vector2(1f, 1f), new Vector2(-40f, -40f), 110f, UiKit.Video, view.OnTouchClose);
        root.SceneObject.AddComponent(new UiLayer { Back = () => close.Submit() });

        // Each row is built with the on picture, whatever the setting is. Rows are 140 high and
        // 140 apart, so they touch without overlapping.
        view.sound = Row(panel, "Sound", "settings.sound", 255f, view.onOrOff[0], view.OnTouchSound);
        view.music = Row(panel, "Music", "settings.music", 115f, view.onOrOff[0], view.OnTouchMusic);
        view.vibrate = Row(panel, "Vibration", "settings.vibration", -25f, view.onOrOff[0], view.OnTouchVibrate);
        var board = UiKit.ButtonBase(panel, "gameCenter", ButtonStyle.Primary, new Vector2(0.5f), new Vector2(0f, -265f), new Vector2(560f, 150f), out var button);
        button.OnClick.AddListener(view.OnTouchGameCenter);
        UiKit.Icon(board, "Star", IconGlyph.Star, 80f, new Vector2(0f, 0.5f), new Vector2(80f, 0f));
        var label = UiKit.FillLabel(board, "Text", "settings.leaderboard", 56, Color.White);
        // Shifts the centred label right to make room for the star.
        label.RectTransform.AnchoredPosition = new Vector2(40f, 0f);
        view.gameCenter = board;
        // Not primary: the confirm key keeps pressing the leaderboard. Sky blue so it reads on the white panel.
        var feedback = UiKit.Button(panel, "Feedback", ButtonStyle.Plain, "settings.feedback", new Vector2(0.5f), new Vector2(0f, -140f), new Vector2(400f, 80f), view.OnTouchFeedback, 44);
        feedback.GetComponent<Image>().Color = UiKit.Sky;
        // Finds the label by its child name, so this depends on UiKit.Button calling it "Text".
        feedback.Transform.Find("Text").SceneObject.GetComponent<Text>().Color = Color.White;
        var options = UiKit.Button(panel, "Options", ButtonStyle.Plain, "settings.options", new Vector2(0.5f), new Vector2(0f, -410f), new Vector2(400f, 100f), view.OnTouchOptions, 48);
        options.GetComponent<Image>().Color = OptionsViewLayout.ButtonFace;

        root.SceneObject.AddComponent(view);
        // Enabled only now, when the fields are filled and the view is on the root.
        view.Enabled = true;
        return view;
    }

    static Image Row(RectTransform panel, string name, string label, float y, Sprite picture, Action onClick)
    {
        var row = PartPool.Rect(name, panel, new Vector2(0.5f), new Vector2(0f, y), new Vector2(700f, 140f));
        var text = UiKit.Label(row, "Label", label, 60, new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(360f, 100f));
        text.Alignment = TextAlignment.MiddleLeft;
        // Moving left by half its width puts the pill's right edge on the row's: it covers 480 to
        // 700, while the label ends at 360. Only the pill takes the press, not the whole row.
        var sw = Ui.Create("Switch", row, new Vector2(1f, 0.5f), new Vector2(-SwitchSize.X / 2f, 0f), SwitchSize);
        var image = sw.AddImage(picture, Color.White);
        sw.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        sw.SceneObject.AddComponent<Buttoneffects>();
        return image;
    }

    static Sprite Switch(App app, string name, Color body, bool knobRight)
    {
        string path = "ui/" + name;
        // The check goes by path alone, so a different colour under a name already drawn would
        // have no effect.
        if (app.Textures.Get(path) == null)
        {
            const int W = 120, H = 60;
            var c = new PixelCanvas(W, H, Color.Clear);
            c.RoundedRect(0, 0, W, H, H / 2 - 1, body);
            // The knob's centre is at x = 90 for on and 30 for off; its radius of 24 leaves a rim
            // of the body colour.
            c.Circle(knobRight ? W - H / 2f : H / 2f, H / 2f, H / 2f - 6f, Color.White);
            app.Textures.Add(c.ToTexture(path));
        }
        return Sprite.FromTexture(name, path, SwitchSize);
    }
}
