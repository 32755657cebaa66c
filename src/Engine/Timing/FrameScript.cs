using System.Collections;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Timing;

/// <summary>
/// A script that something outside the game plays one frame at a time (the bot, the store pictures): each yield is
/// one frame, a yielded IEnumerator runs inside its caller first, and any other yielded value is handed to
/// <c>marked</c> before its frame. The loop that steps the app belongs to whoever plays it.
/// </summary>
public sealed class FrameScript
{
    readonly Stack<IEnumerator> steps = new();
    readonly Action<object> marked;

    public FrameScript(IEnumerator script, Action<object> marked = null)
    {
        steps.Push(script);
        this.marked = marked;
    }

    public bool Done => steps.Count == 0;

    /// <summary>Runs the script on to its next frame; false once it has ended.</summary>
    public bool Advance()
    {
        while (steps.Count > 0)
        {
            var top = steps.Peek();
            if (!top.MoveNext())
            {
                steps.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner) steps.Push(inner);
            else
            {
                if (top.Current != null) marked?.Invoke(top.Current);
                return true;
            }
        }
        return false;
    }

    /// <summary>Ends the script where it stands.</summary>
    public void Stop() => steps.Clear();

    /// <summary>Plays a whole script on the app at a fixed frame time (tests, which step the app themselves).</summary>
    public static void Play(App app, IEnumerator script, float frameTime)
    {
        var s = new FrameScript(script);
        while (s.Advance()) app.Step(frameTime);
    }
}
