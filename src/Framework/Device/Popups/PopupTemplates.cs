/*
 * Builds the three popup layouts in code and registers a template for each, which the popup hosts
 * later load by view-class name. Each builder creates a shared frame with one, two or three
 * buttons, adds its view to the frame's root, wires the common parts, then connects labels and
 * clicks by button position. Texts stay empty here; the host's fill step sets them on the copy
 * through the wired label references.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.Device.Popups;

/// <summary>
/// The popup views' templates, registered in the app's resources under their view-class names: a dimmed full-screen
/// backdrop that takes the pointer, a white panel with title, message and a row of buttons.
/// </summary>
public static class PopupTemplates
{
    static readonly Color Dim = new(0f, 0f, 0f, 0.8f);
    static readonly Color PanelColor = new(1f, 1f, 1f, 0.95f);
    static readonly Color Ink = Color.Hex("#2B2D42");
    static readonly Color Primary = Color.Hex("#2DC653");
    static readonly Color Secondary = Color.Hex("#8D99AE");

    const float PanelWidth = 860f;
    const float PanelHeight = 760f;
    const float ButtonHeight = 130f;
    const float Margin = 48f;

    static readonly Sprite PanelSprite = Sprite.RoundedRectangle("popup_panel", new Vector2(PanelWidth, PanelHeight), 48f);
    static readonly Sprite ButtonSprite = Sprite.RoundedRectangle("popup_button", new Vector2(240f, ButtonHeight), 36f);

    public static void Register(App app)
    {
        // The key must equal the host's TemplateName, which is taken from the same class name;
        // with a mismatch the host logs an error and shows nothing.
        app.Resources.Register(nameof(EditorPopupsMessage), new Template(nameof(EditorPopupsMessage), BuildMessage));
        app.Resources.Register(nameof(EditorPopupsDialog), new Template(nameof(EditorPopupsDialog), BuildDialog));
        app.Resources.Register(nameof(EditorPopupsRateUS), new Template(nameof(EditorPopupsRateUS), BuildRateUs));
    }

    static SceneObject BuildMessage(Transform parent)
    {
        var frame = new Frame(nameof(EditorPopupsMessage), parent, 1);
        // The view sits on the root because the host looks for it on the copy's top object, and a
        // press destroys that object with everything under it.
        var view = frame.root.SceneObject.AddComponent<EditorPopupsMessage>();
        frame.Wire(view);
        view.okButtonText = frame.labels[0];
        frame.buttons[0].OnClick.AddListener(view.OnOkClick);
        return frame.root.SceneObject;
    }

    static SceneObject BuildDialog(Transform parent)
    {
        var frame = new Frame(nameof(EditorPopupsDialog), parent, 2);
        var view = frame.root.SceneObject.AddComponent<EditorPopupsDialog>();
        frame.Wire(view);
        view.yesButtonText = frame.labels[0];
        view.noButtonText = frame.labels[1];
        // Position 0 must lead to the yes handler, which reports "0" and becomes YES in the host;
        // swapping the two listeners would swap the answers.
        frame.buttons[0].OnClick.AddListener(view.OnYesClick);
        frame.buttons[1].OnClick.AddListener(view.OnNoClick);
        return frame.root.SceneObject;
    }

    static SceneObject BuildRateUs(Transform parent)
    {
        var frame = new Frame(nameof(EditorPopupsRateUS), parent, 3);
        var view = frame.root.SceneObject.AddComponent<EditorPopupsRateUS>();
        frame.Wire(view);
        view.rateButtonText = frame.labels[0];
        // Position 1 is also the button that back presses, so placing remind here makes back mean
        // "later" rather than a final refusal.
        view.remindButtonText = frame.labels[1];
        view.declinedButtonText = frame.labels[2];
        frame.buttons[0].OnClick.AddListener(view.OnRateClick);
        frame.buttons[1].OnClick.AddListener(view.OnRemindClick);
        frame.buttons[2].OnClick.AddListener(view.OnDeclinedClick);
        return frame.root.SceneObject;
    }

    /// <summary>The parts every popup has; buttons sit side by side, the first one green.</summary>
    sealed class Frame
    {
        public readonly RectTransform root, panel;
        public readonly SceneObject title, message;
        public readonly Button[] buttons;
        public readonly SceneObject[] labels;

        /// <summary>
        /// Needs at least one button, since the primary button is taken from index 0 without a
        /// check; the builders pass 1, 2 or 3.
        /// </summary>
        public Frame(string name, Transform parent, int buttonCount)
        {
            root = Ui.Create(name, parent);
            root.Stretch();
            root.AddImage(null, Dim);

            panel = Ui.Create(name + "Panel", root, new Vector2(0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
            panel.AddImage(PanelSprite, PanelColor);

            float inner = PanelWidth - 2f * Margin;
            var titleRect = Ui.Create("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -Margin - 50f), new Vector2(inner, 100f));
            var titleLabel = titleRect.AddText(string.Empty, 64, Ink);
            titleLabel.Bold = true;
            title = titleRect.SceneObject;

            var messageRect = Ui.Create("Message", panel, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(inner, 320f));
            messageRect.AddText(string.Empty, 44, Ink);
            message = messageRect.SceneObject;

            buttons = new Button[buttonCount];
            labels = new SceneObject[buttonCount];
            float gap = 24f;
            // Shares the inner 764 units after the gaps are taken out: one button gets 764, two
            // get 370 each, three about 238.7 each.
            float width = (inner - gap * (buttonCount - 1)) / buttonCount;
            for (int i = 0; i < buttonCount; i++)
            {
                // Centre of button i, measured from the panel's middle: start at the left inner
                // edge, go half a width in, then one width and gap per step. Two buttons land at
                // -197 and 197.
                float x = -inner * 0.5f + width * 0.5f + i * (width + gap);
                var buttonRect = Ui.Create("Button" + i, panel, new Vector2(0.5f, 0f), new Vector2(x, Margin + ButtonHeight * 0.5f), new Vector2(width, ButtonHeight));
                buttonRect.AddImage(ButtonSprite, i == 0 ? Primary : Secondary);
                buttons[i] = buttonRect.SceneObject.AddComponent<Button>();

                var labelRect = Ui.Create("Text", buttonRect);
                labelRect.Stretch();
                var label = labelRect.AddText(string.Empty, 44, Color.White);
                label.Bold = true;
                labels[i] = labelRect.SceneObject;
            }
            // Confirm takes the first (green) button; back the second, the one that says no or later.
            buttons[0].IsPrimary = true;
            // The clamp lets a lone button serve as back too: one button gives index 0, two or
            // three give index 1.
            var back = buttons[Math.Min(1, buttonCount - 1)];
            root.SceneObject.AddComponent(new UiLayer { Back = () => back.Submit() });
        }

        /// <summary>
        /// Hands over the parts that the base view uses for its texts and pop-in; without the panel
        /// the popup would appear with no tween.
        /// </summary>
        public void Wire(EditorPopupsView view)
        {
            view.titleText = title;
            view.messageText = message;
            view.panel = panel;
        }
    }
}
