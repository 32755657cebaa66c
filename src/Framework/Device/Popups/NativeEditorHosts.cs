using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.Device.Popups;

/// <summary>
/// The host of one in-app popup: lives on its own scene object from the show call until a button is pressed, puts a
/// copy of the view's template under the user-interface root and turns the view's button index into a result.
/// </summary>
public abstract class EditorAlertBase : Component
{
    public Action<NativeMessageType> callback;

    bool answered;

    /// <summary>The user-interface root: the first canvas in the scene, else the object named "Canvas"; null when neither exists.</summary>
    protected Transform canvas => App.Scenes.Find<Canvas>()?.Transform ?? App.Scenes.FindObject("Canvas")?.Transform;

    protected abstract string TemplateName { get; }

    /// <summary>Fills the view on the template's copy (texts, every button callback to <see cref="OnNativeCallback"/>); false when the copy has no such view.</summary>
    protected abstract bool Fill(SceneObject copy);

    /// <summary>The result of a button index; null reports nothing.</summary>
    protected abstract NativeMessageType? ResultOf(string buttonIndex);

    /// <summary>Shows the view; without a root or a template it logs, shows nothing and the callback never runs.</summary>
    public void Show()
    {
        var root = canvas;
        if (root == null)
        {
            App.Log.Info("获取 canvas 节点失败原因：" + "no Canvas component and no object named \"Canvas\" in the scene");
            return;
        }
        var template = App.Resources.Load<Template>(TemplateName);
        if (template == null)
        {
            App.Log.Error($"Popup template '{TemplateName}' is not among the resources; nothing is shown.");
            return;
        }
        var copy = template.Instantiate(root);
        if (!Fill(copy))
        {
            App.Log.Error($"Popup template '{TemplateName}' has no {TemplateName} view; nothing is shown.");
            SceneObject.DestroyImmediate(copy);
            return;
        }
        copy.GetComponent<EditorPopupsView>().PopIn();
    }

    public void OnNativeCallback(string buttonIndex)
    {
        if (answered) return;
        answered = true;
        if (callback != null && ResultOf(buttonIndex) is { } result) callback(result);
        SceneObject.Destroy(SceneObject);
    }

    protected static int? IndexOf(string buttonIndex) =>
        int.TryParse(buttonIndex, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : null;
}

public sealed class NativeEditorMessage : EditorAlertBase
{
    public string title, message, ok;

    protected override string TemplateName => nameof(EditorPopupsMessage);

    protected override bool Fill(SceneObject copy)
    {
        if (!copy.TryGetComponent(out EditorPopupsMessage popup)) return false;
        popup.Show(title, message, ok);
        popup.callback = OnNativeCallback;
        return true;
    }

    protected override NativeMessageType? ResultOf(string buttonIndex) => NativeMessageType.OK;
}

public sealed class NativeEditorDialog : EditorAlertBase
{
    public string title, message, yes, no;

    protected override string TemplateName => nameof(EditorPopupsDialog);

    protected override bool Fill(SceneObject copy)
    {
        if (!copy.TryGetComponent(out EditorPopupsDialog popup)) return false;
        popup.Show(title, message, yes, no);
        popup.yesCallback = OnNativeCallback;
        popup.noCallback = OnNativeCallback;
        return true;
    }

    protected override NativeMessageType? ResultOf(string buttonIndex) => IndexOf(buttonIndex) switch
    {
        0 => NativeMessageType.YES,
        1 => NativeMessageType.NO,
        _ => null,
    };
}

public sealed class NativeEditorRateUs : EditorAlertBase
{
    public string title, message, rate, remind, declined;

    protected override string TemplateName => nameof(EditorPopupsRateUS);

    protected override bool Fill(SceneObject copy)
    {
        if (!copy.TryGetComponent(out EditorPopupsRateUS popup)) return false;
        popup.Show(title, message, rate, remind, declined);
        popup.rateCallback = OnNativeCallback;
        popup.remindCallback = OnNativeCallback;
        popup.declinedCallback = OnNativeCallback;
        return true;
    }

    protected override NativeMessageType? ResultOf(string buttonIndex) => IndexOf(buttonIndex) switch
    {
        0 => NativeMessageType.RATE,
        1 => NativeMessageType.REMIND,
        2 => NativeMessageType.DECLINED,
        _ => null,
    };
}
