using TowerRun.Desktop.Hosting;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>
/// Smoke tests of raylib's own input path: the real program on an X display of its own, driven by real X events
/// (xdotool): a click starts a run, a key opens the pause menu, closing the window quits and saves. Every other window
/// check plays in the test process with a scripted pointer (<see cref="GameWindow"/>).
/// </summary>
public class RealInputTests
{
    /// <summary>The program in a window on a private display, ready for input.</summary>
    sealed class Session : IDisposable
    {
        public readonly PrivateDisplay Display;
        public readonly TowerrunProcess Program;
        public readonly string Window, Dir;

        public Session(params string[] args) : this(TestApp.NewDataDirectory(), args) { }

        public Session(string dir, string[] args, string workingDirectory = null)
        {
            Display = PrivateDisplay.Start();
            Dir = dir;
            Program = TowerrunProcess.Start(["--frames", "1000000", "--data-dir", Dir, "--verbose", .. args], Display.Use, workingDirectory);
            Window = X11Window.Find(Display, Program);
            // A press before the screen takes input lands on whatever still fades over it.
            Program.WaitUntilReady();
        }

        public void Xdotool(params string[] args) => X11Window.Xdotool(Display, args);

        /// <summary>Closes the window like its close button; the program runs its quit lifecycle and exits.</summary>
        public void Close()
        {
            X11Window.RequestClose(Display, Window);
            Assert.Equal(0, Program.WaitForExit());
        }

        public PreferenceStore Prefs()
        {
            var prefs = new PreferenceStore(Path.Combine(Dir, "prefs.json"), new DebugLog { Sink = null });
            prefs.Load();
            return prefs;
        }

        public void Dispose()
        {
            Program.Dispose();
            Display.Dispose();
        }
    }

    [SkippableFact]
    public void APressOnThePlayfieldStartsTheRealLevelsRun()
    {
        using var s = new Session("--fixed-step");
        // The button is held until the run has started: on a loaded machine a frame can outlast a short click, and a
        // press and release in one frame is no press.
        s.Xdotool("mousemove", "--window", s.Window, (BenchLayout.Width / 2).ToString(), (BenchLayout.Height * 2 / 3).ToString(), "mousedown", "1");
        s.Program.WaitForOutput("第1关，开始游戏");
        s.Xdotool("mouseup", "1");
        s.Close();
    }

    [SkippableFact]
    public void F12PutsItsScreenshotInTheDataFolderOnlyNotInTheWorkingFolder()
    {
        string cwd = TestApp.NewDataDirectory();
        using var s = new Session(TestApp.NewDataDirectory(), [], workingDirectory: cwd);
        s.Xdotool("windowfocus", "--sync", s.Window, "keydown", "F12");
        s.Program.WaitForOutput("Screenshot written");
        s.Xdotool("keyup", "F12");
        s.Close();
        Assert.Single(Directory.GetFiles(Path.Combine(s.Dir, WindowHost.KeyShotsFolder), "*.png"));
        Assert.Empty(Directory.GetFiles(cwd));
    }

    [SkippableFact]
    public void ARealEscOpensThePauseMenu()
    {
        using var s = new Session();
        // Held until the menu is there: a press and release inside one frame is not seen.
        s.Xdotool("windowfocus", "--sync", s.Window, "keydown", "Escape");
        s.Program.WaitForOutput(PauseMenu.OpenedLog);
        s.Xdotool("keyup", "Escape");
        s.Program.WaitForOutput(PauseMenu.ShownLog);
        s.Close();
    }

    [SkippableFact]
    public void InAWiderWindowARealClickHitsTheButtonAndClosingTheWindowQuitsAndSaves()
    {
        using var layout = new BenchLayout();
        var box = Letterbox.Fit(900, 960);
        var (bx, by) = layout.Ui(BenchUi.StartButton);
        string dir = TestApp.NewDataDirectory(), shotPath = Path.Combine(dir, "wide.png");
        using var s = new Session(dir, ["--bench-render", "--screenshot", shotPath]);
        s.Xdotool("windowsize", "--sync", s.Window, "900", "960");
        s.Program.WaitForOutput($"{WindowHost.SizeLog} 900x960");
        // The game area keeps its 540 x 960 size here, so layout positions only shift by the bar. The button is held
        // until a frame has seen it: that frame also takes the F12 sent after it and writes a screenshot.
        s.Xdotool("windowfocus", "--sync", s.Window, "mousemove", "--window", s.Window, (box.X + bx).ToString(), by.ToString(), "mousedown", "1", "keydown", "F12");
        s.Program.WaitForOutput("Screenshot written");
        s.Xdotool("keyup", "F12", "mouseup", "1");
        s.Program.WaitForOutput(PressMarker.ClickLog);
        s.Close();
        // The bench counts its clicks into the preferences as it quits; the last frame is in the screenshot.
        Assert.Equal(1, s.Prefs().GetInt(PressMarker.ClicksKey, -1));
        using var shot = new Screenshot(shotPath);
        Assert.Equal((900, 960), (shot.Width, shot.Height));
        var sky = shot.At(box.X + 270, 4);
        Assert.True(sky.B > 0xF0 && sky.R > 0x70 && sky.R < 0x8C, $"sky inside the game area is {sky}");
        // The bars carry the sky on, no black beside the picture.
        WindowTests.AssertColor((int)sky.R, (int)sky.G, (int)sky.B, shot.At(box.X / 2, 4), "left bar", tolerance: 6);
        WindowTests.AssertColor(0x2D, 0xC6, 0x53, shot.At(box.X + bx - 140, by), "start button");
    }
}
