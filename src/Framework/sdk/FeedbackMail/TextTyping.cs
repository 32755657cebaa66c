using System.Text;
using TowerRun.Engine.Core;

namespace tavik.sdk.FeedbackMail;

/// <summary>
/// Text the player typed since the last frame, as characters; '\b' stands for a backspace and '\n' for Enter.
/// The window fills it from the keyboard; tests type into a <see cref="ScriptedTyping"/>.
/// </summary>
public interface ITextTyping
{
    void TakeTyped(StringBuilder into);
}

/// <summary>The typing source of the running app (none in headless runs: nothing is ever typed).</summary>
public static class TextTyping
{
    static readonly AppStatic<ITextTyping> slot = new();

    public static ITextTyping Current
    {
        get => slot.Value;
        set => slot.Value = value;
    }
}

/// <summary>Typing from a script: what <see cref="Type"/> was given arrives at the next frame.</summary>
public sealed class ScriptedTyping : ITextTyping
{
    readonly StringBuilder pending = new();

    public void Type(string text) => pending.Append(text);

    public void TakeTyped(StringBuilder into)
    {
        into.Append(pending);
        pending.Clear();
    }
}
