/*
 * Resumes iterator routines and runs delayed calls, both tied to an owning component and timed by
 * GameTime. Start runs a routine at once to its first wait; after that RunFrame, and RunEndOfFrame
 * for end-of-frame waits, check whether the wait is over and hand the sequence back to Advance.
 * Advance records the next wait on the Sequence itself. Stopping and cancelling just set flags,
 * and entries leave the lists in sweeps after the loops, so routines and callbacks may start, stop
 * or cancel others while a loop is running.
 */
using System.Collections;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Timing;

/// <summary>A running timed sequence; it can be waited on and stopped.</summary>
public sealed class Sequence : IWaitable
{
    /// <summary>
    /// The routine given to Start is at the bottom and the innermost nested one on top; the
    /// sequence ends when the stack empties.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    /// <summary>
    /// Zero means no timed wait. At most one of WakeAt, WaitingOn and AtEndOfFrame is set at a
    /// time, and it is cleared before the sequence is advanced again.
    /// </summary>
    internal double WakeAt;
    internal bool WakeOnRealTime;
    internal IWaitable WaitingOn;
    internal bool AtEndOfFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs timed sequences (IEnumerator routines) and delayed calls for components. Sequences resume once per frame
/// after the every-frame calls, or after drawing for end-of-frame waits.
/// </summary>
public sealed class Scheduler
{
    sealed class DelayedCall
    {
        public Component Owner;
        public Action Method;
        public string Name;
        public double At;
        public float Repeat;
        /// <summary>
        /// Marks the entry for recycling: set by a cancel, by a one-off call about to run, or when
        /// the owner is destroyed.
        /// </summary>
        public bool Cancelled;
    }

    readonly GameTime time;
    readonly List<Sequence> running = new();
    readonly List<Sequence> endOfFrame = new();
    readonly List<DelayedCall> calls = new();
    readonly Stack<DelayedCall> spareCalls = new();
    readonly List<DelayedCall> dueCalls = new();

    internal Scheduler(GameTime time) => this.time = time;

    /// <summary>
    /// Includes finished sequences until the next sweep.
    /// </summary>
    public int RunningCount => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"A timed sequence cannot start on inactive {owner}.");
        var s = new Sequence { Owner = owner };
        s.Stack.Push(routine);
        running.Add(s);
        // The routine runs to its first wait before Start returns, so the returned sequence may
        // already be done.
        Advance(s);
        return s;
    }

    internal void Stop(Sequence s)
    {
        if (s == null) return;
        s.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].IsDone = true;
    }

    internal void Schedule(Component owner, Action method, float delay, float repeat)
    {
        // Entries are reused: a call scheduled again and again (a speed pad's reset) allocates nothing.
        var c = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        c.Owner = owner;
        c.Method = method;
        // Cancel and IsScheduled match on this method name together with the owner.
        c.Name = method.Method.Name;
        c.At = time.TimeSinceStart + Math.Max(0f, delay);
        c.Repeat = repeat;
        c.Cancelled = false;
        calls.Add(c);
    }

    internal void Cancel(Component owner, string name)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Owner == owner && calls[i].Name == name) calls[i].Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Owner == owner) calls[i].Cancelled = true;
    }

    internal bool IsScheduled(Component owner, string name)
    {
        for (int i = 0; i < calls.Count; i++)
            if (!calls[i].Cancelled && calls[i].Owner == owner && calls[i].Name == name) return true;
        return false;
    }

    internal void RunFrame()
    {
        RunDelayedCalls();
        int count = running.Count;
        // A sequence started by another during this loop lands past count; Start has already run
        // it to its first wait, so it is not resumed twice in one pass.
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsDone || s.AtEndOfFrame) continue;
            // An inactive owner ends the sequence for good; enabling the owner again does not
            // resume it.
            if (s.Owner.IsDestroyed || !s.Owner.IsActiveAndEnabled) { s.IsDone = true; continue; }
            if (s.WaitingOn != null)
            {
                if (!s.WaitingOn.IsDone) continue;
                s.WaitingOn = null;
            }
            else if (s.WakeAt > 0)
            {
                double now = s.WakeOnRealTime ? time.RealTimeSinceStart : time.TimeSinceStart;
                if (now + 1e-9 < s.WakeAt) continue;
                s.WakeAt = 0;
            }
            Advance(s);
        }
        running.RemoveAll(static s => s.IsDone);
    }

    internal void RunEndOfFrame()
    {
        // Collected first, so a sequence that yields EndOfFrame again waits for the next frame
        // instead of running twice in this pass.
        for (int i = 0; i < running.Count; i++)
            if (running[i].AtEndOfFrame && !running[i].IsDone) endOfFrame.Add(running[i]);
        for (int i = 0; i < endOfFrame.Count; i++)
        {
            var s = endOfFrame[i];
            s.AtEndOfFrame = false;
            if (s.Owner.IsDestroyed || !s.Owner.IsActiveAndEnabled) { s.IsDone = true; continue; }
            Advance(s);
        }
        endOfFrame.Clear();
        running.RemoveAll(static s => s.IsDone);
    }

    void RunDelayedCalls()
    {
        double now = time.TimeSinceStart;
        // Due calls are picked before any runs, so one scheduled by a callback, even with no
        // delay, waits for the next RunFrame.
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Cancelled && c.At <= now + 1e-9) dueCalls.Add(c);
        }
        for (int i = 0; i < dueCalls.Count; i++)
        {
            var c = dueCalls[i];
            // Checked again because an earlier callback may have cancelled this call or destroyed
            // its owner. Unlike a sequence, a call still runs while its owner is merely inactive.
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            // Settled before the call, so a callback can cancel its own repeat. The next time
            // counts from the due time: due at 1.0 with repeat 0.5, a call run at 1.02 is next due
            // at 1.5.
            if (c.Repeat > 0f) c.At += c.Repeat; else c.Cancelled = true;
            try { c.Method(); }
            catch (Exception e) { c.Owner.App.ReportError(e, $"delayed call {c.Name}", c.Owner); }
        }
        dueCalls.Clear();
        int kept = 0;
        // Closes the gaps in place, keeping order. Recycled entries drop their owner and method so
        // the pool does not keep them alive.
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Cancelled) { calls[kept++] = c; continue; }
            c.Owner = null;
            c.Method = null;
            spareCalls.Push(c);
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    // A compiler-made iterator is named "<Method>d__N"; the method is what a reader knows it by.
    static string Describe(IEnumerator routine)
    {
        string name = routine.GetType().Name;
        int open = name.IndexOf('<'), close = name.IndexOf('>');
        return open >= 0 && close > open ? name.Substring(open + 1, close - open - 1) : name;
    }

    /// <summary>Runs a sequence until its next wait (or its end).</summary>
    void Advance(Sequence s)
    {
        while (!s.IsDone)
        {
            var top = s.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested routine ends the whole sequence; its callers are not
                // resumed.
                s.IsDone = true;
                s.Owner.App.ReportError(e, $"timed sequence {Describe(s.Stack.Peek())}", s.Owner);
                return;
            }
            // The routine may have stopped its own sequence while it ran; what it yielded is then
            // ignored.
            if (s.IsDone) return;
            if (!moved)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.IsDone = true; return; }
                // The caller goes on in the same frame when its nested routine ends.
                continue;
            }
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w:
                    s.WakeOnRealTime = w.RealTime;
                    s.WakeAt = (w.RealTime ? time.RealTimeSinceStart : time.TimeSinceStart) + w.Seconds;
                    // Nonzero, yet below the 1e-9 tolerance in RunFrame, so the wait is over at
                    // the next check.
                    if (w.Seconds <= 0f) s.WakeAt = 1e-12; // still waits for the next frame
                    return;
                // Tested before IEnumerator, so an object that is both is waited on, not run.
                case IWaitable op:
                    if (op.IsDone) return; // next frame
                    s.WaitingOn = op;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                default:
                    if (ReferenceEquals(top.Current, Wait.EndOfFrame)) { s.AtEndOfFrame = true; return; }
                    return; // any other value waits one frame
            }
        }
    }
}
