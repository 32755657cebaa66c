using System.Numerics;
using tavik.mvc;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace tavik.Device.Popups;

/// <summary>
/// What the three popup views share: title and message labels, and a press that reports the button's index text
/// ("0", "1", "2") and then removes the view's copy of its template.
/// </summary>
public abstract class EditorPopupsView : ComponentEx
{
    public SceneObject titleText;
    public SceneObject messageText;
    /// <summary>The box that pops in; the dimming behind it appears at once.</summary>
    public Transform panel;
    public string title;
    public string message;

    bool pressed;

    protected void SetTexts(string title, string message)
    {
        this.title = title;
        this.message = message;
        SetLabel(titleText, title);
        SetLabel(messageText, message);
    }

    protected static void SetLabel(SceneObject label, string value)
    {
        var text = label?.GetComponent<Text>();
        if (text != null) text.Value = value ?? string.Empty;
    }

    public void PopIn()
    {
        if (panel == null) return;
        panel.LocalScale = Vector3.Zero;
        panel.TweenScale(1f, PopInSeconds).SetEase(Ease.OutBack).SetUpdate(true); // real time: popups open over a paused game too
    }

    const float PopInSeconds = 0.3f;

    /// <summary>Only the first press counts: the copy lives until the end of the frame, and a popup answers once.</summary>
    protected void Press(Action<string> callback, string buttonIndex)
    {
        if (pressed) return;
        pressed = true;
        callback?.Invoke(buttonIndex);
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>A message with one button.</summary>
public sealed class EditorPopupsMessage : EditorPopupsView
{
    public SceneObject okButtonText;
    public string ok;
    public Action<string> callback;

    public void Show(string title, string message, string ok)
    {
        SetTexts(title, message);
        this.ok = ok;
        SetLabel(okButtonText, ok);
    }

    public void OnOkClick() => Press(callback, "0");
}

/// <summary>A yes/no question.</summary>
public sealed class EditorPopupsDialog : EditorPopupsView
{
    public SceneObject yesButtonText;
    public SceneObject noButtonText;
    public string yes;
    public string no;
    public Action<string> yesCallback;
    public Action<string> noCallback;

    public void Show(string title, string message, string yes, string no)
    {
        SetTexts(title, message);
        this.yes = yes;
        this.no = no;
        SetLabel(yesButtonText, yes);
        SetLabel(noButtonText, no);
    }

    public void OnYesClick() => Press(yesCallback, "0");
    public void OnNoClick() => Press(noCallback, "1");
}

/// <summary>A rate-us box: rate, remind later, or decline.</summary>
public sealed class EditorPopupsRateUS : EditorPopupsView
{
    public SceneObject rateButtonText;
    public SceneObject remindButtonText;
    public SceneObject declinedButtonText;
    public string rate;
    public string remind;
    public string declined;
    public Action<string> rateCallback;
    public Action<string> remindCallback;
    public Action<string> declinedCallback;

    public void Show(string title, string message, string rate, string remind, string declined)
    {
        SetTexts(title, message);
        this.rate = rate;
        this.remind = remind;
        this.declined = declined;
        SetLabel(rateButtonText, rate);
        SetLabel(remindButtonText, remind);
        SetLabel(declinedButtonText, declined);
    }

    public void OnRateClick() => Press(rateCallback, "0");
    public void OnRemindClick() => Press(remindCallback, "1");
    public void OnDeclinedClick() => Press(declinedCallback, "2");
}
