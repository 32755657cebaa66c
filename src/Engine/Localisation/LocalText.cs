using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Localisation;

/// <summary>
/// Keeps a text at the player's text size and, while it has a key, showing that key's entry of the current string
/// table (with its arguments filled in); it redraws when the player switches either. A larger size may shrink back,
/// never below the layout's own, where the box is too small for it. Without a key (a number) only the size follows.
/// </summary>
public sealed class LocalText : Component
{
    public Text text;
    public string key;
    /// <summary>The layout's own font size (100 %).</summary>
    public int baseSize;
    /// <summary>The layout's own smallest size, where it lets a long text shrink to fit (0: none).</summary>
    public int baseMinSize;
    object[] args = Array.Empty<object>();
    Action refresh;

    /// <summary>Shows another key (and arguments) from now on.</summary>
    public void Show(string newKey, params object[] newArgs)
    {
        key = newKey;
        args = newArgs ?? Array.Empty<object>();
        Refresh();
    }

    protected internal override void OnEnabled()
    {
        refresh ??= Refresh;
        Strings.Of(App).Changed += refresh;
        Refresh();
    }

    protected internal override void OnDisabled() => Strings.Of(App).Changed -= refresh;

    void Refresh()
    {
        if (text == null) return;
        var strings = Strings.Of(App);
        int percent = strings.TextSize;
        text.FontSize = (baseSize * percent + 50) / 100;
        text.MinFontSize = baseMinSize > 0 ? baseMinSize : percent > 100 ? baseSize : 0;
        if (key != null) text.Value = args.Length == 0 ? strings[key] : strings.Format(key, args);
    }
}

/// <summary>Puts texts of the tables on labels.</summary>
public static class LocalTextExtensions
{
    /// <summary>Makes a label show a key of the tables, following the language.</summary>
    public static LocalText Localise(this Text text, string key, params object[] args)
    {
        var local = Follow(text);
        local.Show(key, args);
        return local;
    }

    /// <summary>Shows a value that is not from the tables (a number) at the player's text size, on a label that may have shown a key before.</summary>
    public static void ShowPlain(this Text text, string value)
    {
        var local = text.SceneObject.GetComponent<LocalText>();
        if (local == null) Follow(text).Show(null);
        else local.key = null;
        text.Value = value;
    }

    /// <summary>Lets a label shrink to fit its box, never below <paramref name="minSize"/>, at any text size (a long entry of the tables).</summary>
    public static void ShrinkToFit(this Text text, int minSize)
    {
        text.MinFontSize = minSize;
        if (text.SceneObject.GetComponent<LocalText>() is { } local) local.baseMinSize = minSize;
    }

    static LocalText Follow(Text text) =>
        text.SceneObject.GetComponent<LocalText>() ?? text.SceneObject.AddComponent(new LocalText { text = text, baseSize = text.FontSize, baseMinSize = text.MinFontSize });
}
