using System.Text;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.sdk.FeedbackMail;

/// <summary>
/// A multi-line text field: a tap gives it the keyboard, typed characters are added at the end, backspace takes
/// the last one away and Enter starts a new line. The text is capped at <see cref="MaxLength"/> characters.
/// </summary>
public sealed class TextField : Component, IPointerClickHandler, IFrameHook
{
    public const int MaxLength = 2000;

    static readonly AppStatic<TextField> typingInto = new();

    /// <summary>
    /// Whether a field on screen has the keyboard: the game's key controls (confirm, pause) stand down meanwhile,
    /// so typing a space or a "p" stays text.
    /// </summary>
    public static bool AnyHasFocus
    {
        get
        {
            var typing = typingInto.Value;
            return typing.IsAlive() && typing.HasFocus && typing.SceneObject.ActiveInHierarchy;
        }
    }

    readonly StringBuilder text = new();
    readonly StringBuilder typed = new();

    /// <summary>The text element that shows the field's content (or the placeholder while empty).</summary>
    public Text Display { get; set; }
    public string Placeholder { get; set; } = "";
    public bool HasFocus { get; private set; }
    public string Value => text.ToString();

    public void Clear()
    {
        text.Clear();
        Refresh();
    }

    public void OnPointerClick(PointerEventData e) => Focus(true);

    public void Focus(bool focused)
    {
        HasFocus = focused;
        if (focused) typingInto.Value = this;
        else if (typingInto.Value == this) typingInto.Value = null;
        Refresh();
    }

    protected override void OnDisabled() => Focus(false);

    protected override void OnStarted() => Refresh();

    public void OnFrame()
    {
        var source = TextTyping.Current;
        if (source == null) return;
        typed.Clear();
        source.TakeTyped(typed);
        if (!HasFocus || typed.Length == 0) return;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b')
            {
                if (text.Length > 0) text.Length -= char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1;
            }
            else if ((c == '\n' || !char.IsControl(c)) && text.Length < MaxLength) text.Append(c);
        }
        Refresh();
    }

    void Refresh()
    {
        if (Display == null) return;
        if (text.Length == 0 && !HasFocus)
        {
            Display.Value = Placeholder;
            return;
        }
        // The caret shows where typing goes: always at the end.
        Display.Value = HasFocus ? text + "|" : text.ToString();
    }
}
