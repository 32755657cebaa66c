using System.Collections;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace tavik;

/// <summary>The short delay between a press and what it does, so the press is seen first.</summary>
public static class TouchActions
{
    /// <summary>Waits <paramref name="d"/> seconds of game time on the owner, then runs <paramref name="a"/>.</summary>
    public static Sequence DelayTouchAction(Component owner, Action a, float d) => owner.StartSequence(Delayed(a, d));

    static IEnumerator Delayed(Action a, float d)
    {
        yield return Wait.Seconds(d);
        a();
    }
}
