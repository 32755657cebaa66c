/*
 * Turns engine callbacks into lines of text such as "r.frame", so that a test can compare the
 * order of calls with an expected list.
 */
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Tests.Core;

/// <summary>Records the lifecycle calls it receives, in order, into a shared log.</summary>
sealed class Recorder : Component, IFrameHook, IAfterFrameHook, IPhysicsStepHook
{
    /// <summary>
    /// A recorder starts with its own list. Assign one list to several recorders to see how their
    /// calls interleave, and give them different Ids to tell the lines apart.
    /// </summary>
    public List<string> Log = new();
    public string Id = "r";

    void Add(string what) => Log.Add($"{Id}.{what}");
    protected override void OnCreated() => Add("created");
    protected override void OnEnabled() => Add("enabled");
    protected override void OnStarted() => Add("started");
    public void OnFrame() => Add("frame");
    public void OnAfterFrame() => Add("after");
    public void OnPhysicsStep() => Add("physics");
    protected override void OnDisabled() => Add("disabled");
    protected override void OnDestroyed() => Add("destroyed");
    protected override void OnAppPaused(bool paused) => Add(paused ? "paused" : "resumed");
    protected override void OnFocusChanged(bool focused) => Add(focused ? "focus" : "blur");
    protected override void OnQuit() => Add("quit");
}
