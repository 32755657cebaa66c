/*
 * Turns each popup request into a host component that carries the texts and the caller's callback.
 * The host gets its own scene object, shows the matching template, and on a button press passes
 * the result to the callback and destroys that object.
 */
using TowerRun.Engine.Core;

namespace tavik;

/// <summary>Popups in the style of the operating system's alerts, drawn in the game's own user interface.</summary>
public sealed partial class TavikUtil : INativePopups, INativeUrl
{
    public void ShowMessage(string title, string message, string ok, Action<NativeMessageType> callback) =>
        ShowHost(new NativeEditorMessage { title = title, message = message, ok = ok, callback = callback });

    public void ShowDialog(string title, string message, string yes, string no, Action<NativeMessageType> callback) =>
        ShowHost(new NativeEditorDialog { title = title, message = message, yes = yes, no = no, callback = callback });

    public void ShowRateUs(string title, string message, string rate, string remind, string declined, Action<NativeMessageType> callback) =>
        ShowHost(new NativeEditorRateUs { title = title, message = message, rate = rate, remind = remind, declined = declined, callback = callback });

    /// <summary>No effect on this platform.</summary>
    public void OpenURL(string url) { }

    static void ShowHost(EditorAlertBase host)
    {
        // The host is attached before Show so that it already has the scene object it destroys
        // once answered.
        new SceneObject(host.GetType().Name).AddComponent(host);
        host.Show();
    }
}
