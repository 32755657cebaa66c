using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>The pause menu by key over the dimmed level, drawn by the real window host in the test process.</summary>
[Collection(nameof(GameWindow))]
public class PauseInWindowTests
{
    static bool Near((float R, float G, float B) c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [SkippableFact]
    public void EscOpensThePauseMenuOverTheDimmedLevel()
    {
        using var w = GameWindow.OpenGame();
        w.StepUntilReady("1/gameView");
        w.Tap(Keys.Escape);
        Assert.True(PauseMenu.instance.IsOpen);
        w.StepUntilReady("1/pauseView");
        using var s = w.Shoot();

        // At 540 x 960 the interface is at half its reference size: the panel is 380 px wide round the centre, its
        // buttons 280 px wide, Resume (green) the top one, a little above the centre.
        int green = 0;
        for (int y = 300; y < 480; y++)
            if (Near(s.At(150, y, 0), 0x2D, 0xC6, 0x53, 10)) green++;
        Assert.True(green > 40, $"only {green} px of the Resume button's green above the centre");
        var panel = s.At(100, 480, 2);
        Assert.True(Near(panel, 0xF3, 0xF3, 0xF3, 14), $"the panel beside the buttons is {panel}");
        // The sky at the top right is under the 0.8 black dimming.
        var dimmed = s.At(520, 10, 2);
        Assert.True(dimmed.R < 60 && dimmed.G < 60 && dimmed.B < 70, $"the dimmed sky is {dimmed}");
    }
}

/// <summary>The real program's window comes back at the size it was left, on a display of the test's own.</summary>
public class WindowPlacementTests
{
    static PreferenceStore Prefs(string dir)
    {
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), new DebugLog { Sink = null });
        prefs.Load();
        return prefs;
    }

    static (int, int) ShotSize(PrivateDisplay display, string dir, params string[] extra)
    {
        string shot = Path.Combine(dir, "start.png");
        Assert.Equal(0, TowerrunProcess.Run(["--frames", "5", "--screenshot", shot, "--data-dir", dir, .. extra], out _, display.Use));
        using var s = new Screenshot(shot);
        return (s.Width, s.Height);
    }

    [SkippableFact]
    public void ASecondStartRestoresTheSizeTheWindowWasLeftAtAndWindowOverridesItForOneRun()
    {
        using var display = PrivateDisplay.Start();
        string dir = TestApp.NewDataDirectory();
        using (var program = TowerrunProcess.Start(["--frames", "1000000", "--data-dir", dir, "--verbose"], display.Use))
        {
            string window = X11Window.Find(display, program);
            program.WaitUntilReady();
            X11Window.Xdotool(display, "windowsize", "--sync", window, "600", "800");
            program.WaitForOutput($"{WindowHost.SizeLog} 600x800");
            X11Window.RequestClose(display, window);
            Assert.Equal(0, program.WaitForExit());
        }
        Assert.Equal((600, 800), (Prefs(dir).GetInt(WindowMemory.WidthKey), Prefs(dir).GetInt(WindowMemory.HeightKey)));

        Assert.Equal((600, 800), ShotSize(display, dir));
        Assert.Equal((480, 854), ShotSize(display, dir, "--window", "480x854"));
        Assert.Equal(600, Prefs(dir).GetInt(WindowMemory.WidthKey));
        Assert.Equal((600, 800), ShotSize(display, dir));
    }

    // A window that starts full screen keeps the windowed size it came back from, and full screen with it.
    [SkippableFact]
    public void AWindowThatStartsFullScreenKeepsItsWindowedSizeAndFullScreen()
    {
        TowerrunProcess.SkipWithoutDisplay();
        string dir = TestApp.NewDataDirectory();
        var prefs = Prefs(dir);
        WindowMemory.Save(prefs, new WindowMemory.Placement(10, 20, 600, 800, FullScreen: true));
        prefs.Save();

        Assert.Equal(0, TowerrunProcess.Run(["--frames", "5", "--data-dir", dir], out var output));

        Assert.Equal(new WindowMemory.Placement(10, 20, 600, 800, true), WindowMemory.Load(Prefs(dir)));
    }
}
