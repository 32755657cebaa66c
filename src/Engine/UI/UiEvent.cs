namespace TowerRun.Engine.UI;

/// <summary>
/// A list of callbacks (a button's click, a scroll view's value change). Invoking runs the listeners present when
/// it began, so a listener may add or remove listeners; invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    Action[] listeners = [];

    public int ListenerCount => listeners.Length;
    public void AddListener(Action listener) => listeners = [.. listeners, listener];
    public void RemoveListener(Action listener) => listeners = Listeners.Remove(listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++) current[i]();
    }
}

/// <summary>A list of callbacks with an argument; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;
    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];
    public void RemoveListener(Action<T> listener) => listeners = Listeners.Remove(listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++) current[i](value);
    }
}

static class Listeners
{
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
