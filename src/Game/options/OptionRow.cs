namespace TowerRun.Game.Options;

/// <summary>
/// One line of the options screen: a label (a key of the string tables) and what its value button shows and does.
/// A row without <see cref="Step"/> or <see cref="Press"/> only informs.
/// </summary>
public sealed class OptionRow
{
    public string LabelKey { get; init; }
    /// <summary>The value button's text, in the current language.</summary>
    public Func<string> Value { get; init; }
    /// <summary>Moves the value one choice on (+1) or back (−1): Left/Right, and a press goes on.</summary>
    public Action<int> Step { get; init; }
    /// <summary>What a press does instead of stepping (a rebinding, opening a folder).</summary>
    public Action Press { get; init; }

    public bool IsActive => Step != null || Press != null;

    public void Activate()
    {
        if (Press != null) Press();
        else Step?.Invoke(1);
    }

    /// <summary>The choice <paramref name="step"/> places from <paramref name="value"/> in a list, wrapping round.</summary>
    public static T Cycle<T>(T[] choices, T value, int step)
    {
        int i = Array.IndexOf(choices, value);
        return choices[((i < 0 ? 0 : i) + step % choices.Length + choices.Length) % choices.Length];
    }
}
