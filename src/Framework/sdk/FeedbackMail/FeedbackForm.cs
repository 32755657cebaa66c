using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.sdk.FeedbackMail;

/// <summary>
/// The player's feedback form: a multi-line text field, a send button and an outcome line. It sends through
/// <see cref="FeedBack"/>; without a mail account in the settings it says that feedback is not set up.
/// </summary>
public sealed class FeedbackForm : Component
{
    public const string Subject = "TowerRun feedback";
    public const string NotSetUp = "Feedback is not set up: no mail account.";
    public const string Sending = "Sending...";
    public const string Sent = "Thank you! Your feedback was sent.";
    public const string Empty = "Write something first.";

    public TextField Field { get; private set; }
    public Button Send { get; private set; }
    public Text Outcome { get; private set; }

    /// <summary>Builds the form, 1000 × 800 canvas units, top-centred at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static FeedbackForm Build(RectTransform parent, Vector2 position)
    {
        var top = new Vector2(0.5f, 1f);
        var root = Ui.Create("FeedbackForm", parent, top, position, new Vector2(1000f, 800f));
        root.Pivot = new Vector2(0.5f, 1f);
        var form = root.SceneObject.AddComponent<FeedbackForm>();

        var box = Ui.Create("Field", root, top, new Vector2(0f, -260f), new Vector2(1000f, 520f));
        box.AddImage(Sprite.RoundedRectangle("feedback-field", new Vector2(1000f, 520f), 24f), Color.White);
        var text = Ui.Create("FieldText", box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 480f))
            .AddText(string.Empty, 38, ClientOverlay.Ink);
        text.Alignment = TextAlignment.UpperLeft;
        form.Field = box.SceneObject.AddComponent(new TextField { Display = text, Placeholder = "Click here and type your feedback" });

        form.Send = ClientOverlay.AddButton(root, "Send", "Send", top, new Vector2(0f, -600f), ClientOverlay.Accent, form.OnSend);
        // Three lines: a mail server's reason for not sending runs long.
        form.Outcome = Ui.Create("Outcome", root, top, new Vector2(0f, -730f), new Vector2(1000f, 140f)).AddText(string.Empty, 36, ClientOverlay.Ink);
        form.Outcome.Alignment = TextAlignment.UpperCenter;
        return form;
    }

    /// <summary>The form on a screen of its own over everything (from the settings screen), with a way back.</summary>
    public static FeedbackForm Open()
    {
        RectTransform screen = null;
        void Close() => SceneObject.Destroy(screen.SceneObject);
        screen = ClientOverlay.Current.OpenScreen("FeedbackScreen", Close);
        var panel = ClientOverlay.Panel(screen, new Vector2(1040f, 1120f), ClientOverlay.Paper);
        ClientOverlay.Label(panel, "Title", "Feedback", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 90f), 56, ClientOverlay.Ink).Bold = true;
        var form = Build(panel, new Vector2(0f, -130f));
        ClientOverlay.AddButton(panel, "Close", "Close", new Vector2(0.5f, 0f), new Vector2(0f, 90f), ClientOverlay.Ink, Close);
        return form;
    }

    protected override void OnStarted()
    {
        if (FeedBack.Instance.IsInit) return;
        Outcome.Value = NotSetUp;
        Send.Interactable = false;
    }

    void OnSend()
    {
        var feedback = FeedBack.Instance;
        if (!feedback.IsInit)
        {
            Outcome.Value = NotSetUp;
            return;
        }
        string message = Field.Value.Trim();
        if (message.Length == 0)
        {
            Outcome.Value = Empty;
            return;
        }
        Outcome.Value = Sending;
        Send.Interactable = false;
        var device = App.Device;
        string body = message + "\n\n--\n" + device.Model + ", " + device.OperatingSystem + ", " + device.ScreenWidth + "x" + device.ScreenHeight;
        feedback.SendMail(Subject, body, OnSent, OnFailed);
    }

    // The outcome may arrive after the player left the form's scene: then there is nothing to update.
    void OnSent()
    {
        if (!this.IsAlive()) return;
        Field.Clear();
        Outcome.Value = Sent;
        Send.Interactable = true;
    }

    void OnFailed(string error)
    {
        if (!this.IsAlive()) return;
        Outcome.Value = "Not sent: " + error;
        Send.Interactable = true;
    }
}
