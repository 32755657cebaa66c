using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Hosting;

/// <summary>
/// Turns the window's state each frame into the app's lifecycle: minimised pauses, restored resumes; focus
/// changes are focus notices. Without a window manager a window may never get focus, so focus is reported only
/// once the window has had it.
/// </summary>
public sealed class WindowLifecycle
{
    bool focused = true, everFocused;

    /// <summary>Applies this frame's state; true when the app should step (it is not minimised).</summary>
    public bool Update(App app, bool minimised, bool hasFocus)
    {
        // Asked only on a change: SetPaused builds its broadcast closure even when it has nothing to do.
        if (app.IsPaused != minimised) app.SetPaused(minimised);
        if (minimised) return false;
        everFocused |= hasFocus;
        if (everFocused && hasFocus != focused) app.SetFocus(focused = hasFocus);
        return true;
    }
}
