/*
 * Feeds WindowLifecycle one window state per frame and compares the pause and focus notices
 * reaching a component in the scene with the expected sequence. Update's result decides whether
 * the app is stepped, so a minimised frame leaves it paused and unstepped.
 */
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Hosting;

public class WindowLifecycleTests
{
    sealed class Notices : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnAppPaused(bool paused) => Seen.Add(paused ? "paused" : "resumed");
        protected override void OnFocusChanged(bool focused) => Seen.Add(focused ? "focus" : "blur");
    }

    // Window states per frame (m: minimised, f: focused, -: neither) and the notices the game gets.
    [Theory]
    [InlineData("f f m m f", "paused resumed")]
    [InlineData("f - - f", "blur focus")]
    [InlineData("- - -", "")]                      // never focused (no window manager): no focus loss reported
    [InlineData("- f - m f", "blur paused resumed focus")]
    public void WindowStatesBecomeAppNotices(string frames, string expected)
    {
        using var t = TestApp.Start();
        var notices = new SceneObject("Probe").AddComponent(new Notices());
        var lifecycle = new WindowLifecycle();
        foreach (var state in frames.Split(' '))
        {
            // In "- f - m f" the third state gives blur, m gives paused, and the last f gives
            // resumed before focus. Two m in a row give a single paused.
            bool steps = lifecycle.Update(t.App, state == "m", state == "f");
            Assert.Equal(state != "m", steps);
            Assert.Equal(state == "m", t.App.IsPaused);
            if (steps) t.Step();
        }
        Assert.Equal(expected, string.Join(' ', notices.Seen));
    }
}
