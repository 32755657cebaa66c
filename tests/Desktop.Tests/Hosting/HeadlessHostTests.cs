/*
 * Runs HeadlessHost on a started test app and judges it from outside, by how far the app's frame
 * count grows. A scripted driver hands out a fixed list of frame times and counts how often it is
 * asked, which shows what ended the loop as well as how long it ran.
 */
using TowerRun.Desktop.Drivers;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Hosting;

/// <summary>The headless host's loop is the only one: a driver paces it until it has no frames left.</summary>
public class HeadlessHostTests
{
    sealed class Frames(params float[] times) : IFrameDriver
    {
        int next;
        public int Asked { get; private set; }
        public (int Width, int Height) Screen => (WindowHost.DefaultWidth, WindowHost.DefaultHeight);

        public float? NextFrame(App app)
        {
            Asked++;
            return next < times.Length ? times[next++] : null;
        }
    }

    [Fact]
    public void A_driver_gives_each_frame_its_time_and_ends_the_loop_when_it_has_none_left()
    {
        using var t = TestApp.Start();
        long start = t.App.Time.FrameCount;
        var driver = new Frames(0.1f, 0.25f, 0.05f);

        new HeadlessHost().Run(t.App, driver);

        Assert.Equal(3, t.App.Time.FrameCount - start);
        // Three questions get a time and the fourth gets null, so 4 shows that the host stops at
        // the first null.
        Assert.Equal(4, driver.Asked);
        Assert.Equal(0.05f, t.App.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Without_a_driver_the_loop_runs_the_frames_asked_for_and_stops_when_the_app_asks_to_quit()
    {
        using var t = TestApp.Start();
        long start = t.App.Time.FrameCount;
        var host = new HeadlessHost();

        host.Run(t.App, maxFrames: 5);
        Assert.Equal(5, t.App.Time.FrameCount - start);

        t.App.RequestQuit();
        host.Run(t.App, new Frames(0.1f));
        // Quit was requested before this Run, so the driver's one frame is not played and the
        // count stays at 5.
        Assert.Equal(5, t.App.Time.FrameCount - start);
    }
}
