using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>
/// A list of callbacks (a button's click, a scroll view's value change). Invoking runs the listeners present when
/// it began, so a listener may add or remove listeners; invoking allocates nothing. An event that knows its owner
/// reports a throwing listener through the app's error policy and goes on with the next one.
/// </summary>
public sealed class UiEvent
{
    Action[] listeners = [];
    readonly Component owner;
    readonly string name;

    public UiEvent() { }
    public UiEvent(Component owner, string name) { this.owner = owner; this.name = name; }

    public int ListenerCount => listeners.Length;
    public void AddListener(Action listener) => listeners = [.. listeners, listener];
    public void RemoveListener(Action listener) => listeners = Listeners.Remove(listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) when (owner?.SceneObject != null) { Listeners.Report(e, owner, name, current[i]); }
        }
    }
}

/// <summary>A list of callbacks with an argument; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = [];
    readonly string name;

    /// <summary>The component that raises the event; see <see cref="UiEvent"/>.</summary>
    internal Component Owner { get; set; }

    public UiEvent() { }
    public UiEvent(Component owner, string name) { Owner = owner; this.name = name; }

    public int ListenerCount => listeners.Length;
    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];
    public void RemoveListener(Action<T> listener) => listeners = Listeners.Remove(listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) when (Owner?.SceneObject != null) { Listeners.Report(e, Owner, name, current[i]); }
        }
    }
}

static class Listeners
{
    public static void Report(Exception e, Component owner, string eventName, Delegate listener) =>
        owner.App.ReportError(e, $"{eventName} listener {listener.Method.Name}", owner);

    public static TDelegate[] Remove<TDelegate>(TDelegate[] from, TDelegate listener) where TDelegate : Delegate
    {
        int i = Array.IndexOf(from, listener);
        if (i < 0) return from;
        var copy = new TDelegate[from.Length - 1];
        Array.Copy(from, 0, copy, 0, i);
        Array.Copy(from, i + 1, copy, i, from.Length - i - 1);
        return copy;
    }
}
