using System.Numerics;
using System.Text.Json;
using TowerRun.Desktop.Hosting;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Window;

// Each test starts the real program in a window on the virtual display; they share that display, so one at a time.
[Collection(nameof(WindowTests))]
[CollectionDefinition(nameof(WindowTests), DisableParallelization = true)]
public class WindowTests
{
    // Front faces of objects the bench scene puts right (+x) and left (−x) of the track's centre line.
    static readonly Vector3 WallRight = new(1.6f, 0.5f, 59.5f);
    static readonly Vector3 PickupLeft = new(-1.6f, 0.5f, 63.5f);
    static readonly Vector3 TopCube = new(0f, BenchScene.TowerCubes - 0.5f, -0.5f);

    // Coral has less green than blue; orange has much more; both far more red than blue.
    static bool IsCoral((float R, float G, float B) c) => c.R > c.G + 60 && c.B >= c.G - 10;
    static bool IsOrange((float R, float G, float B) c) => c.R > c.B + 60 && c.G > c.B + 30;
    static bool IsGreen((float R, float G, float B) c) => c.G > c.R + 50 && c.G > c.B + 40;

    static string[] Args(string screenshot, string dataDir, int frames) =>
        ["--bench-render", "--frames", frames.ToString(), "--screenshot", screenshot, "--data-dir", dataDir];

    // A display number no X server here has taken (other runs on this machine may serve some).
    static string UnservedDisplay()
    {
        for (int n = 57; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    [Theory]
    [InlineData(null)]        // no display named
    [InlineData("unserved")]  // a display nobody serves: the window system cannot start
    public void WithoutADisplayItSaysSoAndExitsWithTwo(string display)
    {
        if (display == "unserved") display = UnservedDisplay();
        int code = TowerrunProcess.Run(["--frames", "1", "--data-dir", TestApp.NewDataDirectory()], out var output, env =>
        {
            if (display == null) env.Remove("DISPLAY"); else env["DISPLAY"] = display;
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("no display found", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    [SkippableFact]
    public void DrawsTheSkyTheWorldWithXToTheRightAndTheUiOnTop()
    {
        TowerrunProcess.SkipWithoutDisplay();
        string dir = TestApp.NewDataDirectory(), shot = Path.Combine(dir, "world.png");
        Assert.Equal(0, TowerrunProcess.Run(Args(shot, dir, 10), out var output));
        using var s = new Screenshot(shot);
        Assert.Equal((540, 960), (s.Width, s.Height));
        var sky = s.At(270, 4);
        Assert.InRange(sky.R, 0x7E - 12, 0x7E + 12);
        Assert.InRange(sky.G, 0xC8 - 12, 0xC8 + 12);
        Assert.InRange(sky.B, 0xF0, 0xFF);
        using var layout = new BenchLayout();
        // Where the engine's camera puts them: proves the mirror from the engine's left-handed world to OpenGL.
        var (wx, wy) = layout.Project(WallRight);
        var (px, py) = layout.Project(PickupLeft);
        Assert.True(wx > px, "the +x wall should be right of the −x cube");
        Assert.True(IsCoral(s.At(wx, wy)), $"wall at ({wx},{wy}) is {s.At(wx, wy)}\n{output}");
        Assert.True(IsOrange(s.At(px, py)), $"cube at ({px},{py}) is {s.At(px, py)}");
        Assert.False(IsCoral(s.At(BenchLayout.Width - 1 - wx, wy)), "the wall also shows at its mirror image");
        var (tx, ty) = layout.Project(TopCube);
        Assert.True(IsOrange(s.At(tx, ty)), $"top cube at ({tx},{ty}) is {s.At(tx, ty)}");

        // The UI on top, where its layout puts it: the start button's green beside its label, the white upgrade panel.
        var (bx, by) = layout.Ui(BenchUi.StartButton, 0.04f, 0.5f);
        AssertColor(0x2D, 0xC6, 0x53, s.At(bx, by), "start button");
        var (ux, uy) = layout.Ui("Offline", 0.9f, 0.1f);
        AssertColor(0xFF, 0xFF, 0xFF, s.At(ux, uy), "upgrade panel", tolerance: 16);
    }

    // Each level group's own sky reaches the window: the top of a run in the group's first level shows its colour.
    [SkippableTheory]
    [InlineData("meadow", 0x7E, 0xC8, 0xFF)]
    [InlineData("sunset", 0xFF, 0x9A, 0x76)]
    [InlineData("ocean", 0x5E, 0xD3, 0xF3)]
    [InlineData("candy", 0xF6, 0xB6, 0xE8)]
    [InlineData("night", 0x1B, 0x25, 0x59)]
    public void EachLevelGroupDrawsItsOwnSky(string group, int r, int g, int b)
    {
        TowerrunProcess.SkipWithoutDisplay();
        string dir = TestApp.NewDataDirectory(), shot = Path.Combine(dir, group + ".png");
        Assert.Equal(0, TowerrunProcess.Run(["--scene", LookScenes.Prefix + group, "--frames", "10", "--screenshot", shot, "--data-dir", dir], out var output));
        using var s = new Screenshot(shot);
        AssertColor(r, g, b, s.At(270, 3), $"the {group} sky\n{output}", tolerance: 12);
    }

    // A tower cube's face towards the camera between the title and the start button, clear of the orbiting ball.
    static readonly Vector3 MidFace = new(0f, 35.5f, -0.5f);

    static Vector3 Turned(Vector3 p) =>
        Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, LookScenes.TurnedYaw * MathF.PI / 180f));

    static (Screenshot Shot, int Shadows) Shoot(string name, params string[] scene)
    {
        TowerrunProcess.SkipWithoutDisplay();
        string dir = TestApp.NewDataDirectory(), shot = Path.Combine(dir, name + ".png");
        Assert.Equal(0, TowerrunProcess.Run(["--bench-render", .. scene, "--frames", "10", "--screenshot", shot, "--data-dir", dir], out var output));
        var shadows = System.Text.RegularExpressions.Regex.Match(output, @"shadows=(\d+)");
        Assert.True(shadows.Success, output);
        return (new Screenshot(shot), int.Parse(shadows.Groups[1].Value));
    }

    [SkippableFact]
    public void ACubeFaceShowsTheArtShadeAfterATurnAndAStackCastsOneBlob()
    {
        var (straight, straightShadows) = Shoot("straight");
        var (turned, turnedShadows) = Shoot("turned", "--scene", LookScenes.TurnedBench);
        using (straight)
        using (turned)
        using (var layout = new BenchLayout())
        using (var turnedLayout = new BenchLayout(LookScenes.TurnedBench))
        {
            // The art's skin orange under the art's light, as the camera sees the face turned towards it.
            var light = SceneLook.Default.LightFor(layout.CameraForward);
            float shade = SceneLook.Default.Ambient + SceneLook.Default.Diffuse * MathF.Max(0f, Vector3.Dot(-Vector3.UnitZ, -light));
            var skin = BenchScene.Skin;
            int r = (int)(skin.R * 255 * shade), g = (int)(skin.G * 255 * shade), b = (int)(skin.B * 255 * shade);
            var (sx, sy) = layout.Project(MidFace);
            AssertColor(r, g, b, straight.At(sx, sy), "cube face on the straight", tolerance: 10);
            var (tx, ty) = turnedLayout.Project(Turned(MidFace));
            AssertColor(r, g, b, turned.At(tx, ty), "cube face after the turn", tolerance: 10);
        }
        // Every cube of the turned tower casts, as the game's cubes do; the straight bench marks only the bottom one.
        // The same blobs are drawn: none for the 39 cubes resting on others.
        Assert.Equal(straightShadows, turnedShadows);
        Assert.True(straightShadows > 0, "no blob drawn at all");
    }

    [SkippableFact]
    public void TheSameFrameOfTheBenchIsTheSamePictureOnEveryRun()
    {
        TowerrunProcess.SkipWithoutDisplay();
        // The orbiting ball and its trail move with game time: with the fixed step, frame N is the same on any machine.
        string dir = TestApp.NewDataDirectory(), first = Path.Combine(dir, "a.png"), second = Path.Combine(dir, "b.png");
        Assert.Equal(0, TowerrunProcess.Run(Args(first, Path.Combine(dir, "a"), 5), out _));
        Assert.Equal(0, TowerrunProcess.Run(Args(second, Path.Combine(dir, "b"), 5), out _));
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    static void AssertColor(int r, int g, int b, (float R, float G, float B) c, string what, int tolerance = 8) =>
        Assert.True(Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance,
            $"{what} is {c}, not #{r:X2}{g:X2}{b:X2}");

    /// <summary>
    /// Runs the bench in a window, does the xdotool steps ("{window}" stands for its id) once it draws, waits for
    /// the log line that shows the game got them, closes the window like its close button and gives the
    /// screenshot of the last frame and the preferences written at quit.
    /// </summary>
    static (Screenshot Shot, PreferenceStore Prefs) RunWithPointer(string name, string gameSaw, params string[] steps) =>
        RunWithPointer(name, gameSaw, ["--bench-render"], steps);

    static (Screenshot Shot, PreferenceStore Prefs) RunWithPointer(string name, string gameSaw, string[] mode, string[] steps, string[] afterSeen = null)
    {
        TowerrunProcess.SkipWithoutDisplay();
        Skip.IfNot(X11Window.XdotoolAvailable(), "xdotool is not installed (`. .ci/display.sh` installs it).");
        string dir = TestApp.NewDataDirectory(), shot = Path.Combine(dir, name + ".png");
        using var program = TowerrunProcess.Start([.. mode, "--frames", "1000000", "--screenshot", shot, "--data-dir", dir, "--verbose"]);
        string window = X11Window.Find(program);
        // A press before the screen takes input lands on whatever still fades over it.
        program.WaitUntilReady();
        var args = new string[steps.Length];
        for (int i = 0; i < steps.Length; i++) args[i] = steps[i] == "{window}" ? window : steps[i];
        // On top first: a button press goes to the topmost window under the pointer, and another run may have one there.
        X11Window.Xdotool(["windowraise", window, .. args]);
        program.WaitForOutput(gameSaw);
        if (afterSeen != null) X11Window.Xdotool(afterSeen);
        X11Window.RequestClose(window);
        Assert.Equal(0, program.WaitForExit());
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), new DebugLog { Sink = null });
        prefs.Load();
        return (new Screenshot(shot), prefs);
    }

    // Hold the button across frames: a press and release inside one frame tells nothing about held input.
    static string[] Click(int x, int y) => ["mousemove", "--window", "{window}", x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.2", "mouseup", "1"];

    static Screenshot RunWithClick(string name, int clickX, int clickY, params string[] before)
    {
        var (shot, prefs) = RunWithPointer(name, PressMarker.ClickLog, [.. before, .. Click(clickX, clickY)]);
        Assert.Equal(1, prefs.GetInt(PressMarker.ClicksKey, -1));
        return shot;
    }

    [SkippableFact]
    public void DraggingSidewaysGivesMouseXToTheGame()
    {
        // 50 px right in steps, each held for frames: the axis adds up to 50 px at the engine's scale whatever the frame split.
        var (shot, prefs) = RunWithPointer("drag", DragSteer.DragLog,
            "mousemove", "--window", "{window}", "420", "480", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", "{window}", "435", "480", "sleep", "0.05",
            "mousemove", "--window", "{window}", "450", "480", "sleep", "0.05",
            "mousemove", "--window", "{window}", "470", "480", "sleep", "0.2", "mouseup", "1");
        shot.Dispose();
        float axisPerPixel = new PointerInput(new ScriptedInputSource()).AxisScalePerPixel;
        Assert.Equal(50 * axisPerPixel * DragSteer.UnitsPerAxis, prefs.GetFloat(DragSteer.TowerXKey, float.NaN), 0.001f);
    }

    [SkippableFact]
    public void ClickingTheStartButtonReachesTheGameAndClosingTheWindowRunsTheQuitLifecycle()
    {
        using var layout = new BenchLayout();
        var (tx, ty) = layout.Project(TopCube);
        var (bx, by) = layout.Ui(BenchUi.StartButton);
        using var s = RunWithClick("clicked", bx, by);
        // The window closes some frames after the click, as the test sends it; the bench's flying cubes may cross
        // one pixel then, not most of a block.
        int green = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                if (IsGreen(s.At(tx + dx, ty + dy))) green++;
        Assert.True(green >= 13, $"top cube at ({tx},{ty}) is {s.At(tx, ty)} after the click ({green} of 25 pixels round it green)");
    }

    [SkippableFact]
    public void AWiderWindowGetsBarsAndThePointerStillHitsTheButton()
    {
        using var layout = new BenchLayout();
        var box = Letterbox.Fit(900, 960);
        var (bx, by) = layout.Ui(BenchUi.StartButton);
        // The game area keeps its 540 x 960 size here, so layout positions only shift by the bar.
        using var s = RunWithClick("wide", box.X + bx, by, "windowsize", "--sync", "{window}", "900", "960");
        Assert.Equal((900, 960), (s.Width, s.Height));
        AssertColor(0, 0, 0, s.At(box.X / 2, 480), "left bar", tolerance: 2);
        AssertColor(0, 0, 0, s.At(900 - box.X / 2, 480), "right bar", tolerance: 2);
        var sky = s.At(box.X + 270, 4);
        Assert.True(sky.B > 0xF0 && sky.R > 0x70 && sky.R < 0x8C, $"sky inside the game area is {sky}");
        AssertColor(0x2D, 0xC6, 0x53, s.At(box.X + bx - 140, by), "start button");
    }

    [SkippableFact]
    public void DraggingRightOnTheRealLevelMovesTheTowerRight()
    {
        TowerrunProcess.SkipWithoutDisplay();
        Skip.IfNot(X11Window.XdotoolAvailable(), "xdotool is not installed (`. .ci/display.sh` installs it).");
        string dir = TestApp.NewDataDirectory(), dump = Path.Combine(dir, "state.json");
        // Fixed steps: however slowly frames come, the run is only as far along as the frames drawn.
        using var program = TowerrunProcess.Start(["--frames", "1000000", "--fixed-step", "--data-dir", dir, "--dump-state", dump, "--verbose"]);
        string window = X11Window.Find(program);
        program.WaitUntilReady();
        int x = BenchLayout.Width / 2, y = BenchLayout.Height * 2 / 3;
        X11Window.Xdotool("windowraise", window, "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
        // The runner logs the level's start when the press reaches it; the drag follows with the button held.
        program.WaitForOutput("开始游戏");
        var steps = new List<string>();
        // 120 px right in steps a few frames apart, each step seen as its own pointer movement.
        for (int dx = 15; dx <= 120; dx += 15) steps.AddRange(["mousemove", "--window", window, (x + dx).ToString(), y.ToString(), "sleep", "0.05"]);
        X11Window.Xdotool([.. steps, "mouseup", "1"]);
        X11Window.RequestClose(window);
        Assert.Equal(0, program.WaitForExit());

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var runner = json.RootElement.GetProperty("runner");
        Assert.Equal("Playing", runner.GetProperty("state").GetString());
        // The tower starts on the centre line; the drag puts it well to the right (the track's half width is 2).
        float steered = runner.GetProperty("steeredX").GetSingle();
        Assert.True(steered > 0.5f, $"the tower's sideways offset is {steered} after dragging right\n{program.Output}");
    }

    [SkippableFact]
    public void APressOnThePlayfieldStartsTheRealLevelsRun()
    {
        // The runner logs the level's start when the first press reaches it. The button is held until then: on a loaded
        // machine a frame can outlast a short click, and a press and release in one frame is no press.
        var (shot, _) = RunWithPointer("level", "开始游戏", [],
            ["mousemove", "--window", "{window}", (BenchLayout.Width / 2).ToString(), (BenchLayout.Height * 2 / 3).ToString(), "mousedown", "1"],
            afterSeen: ["mouseup", "1"]);
        using (shot)
        {
            var sky = shot.At(BenchLayout.Width - 4, 4);
            Assert.True(sky.B > 0xF0 && sky.R < 0xB0, $"no sky at the top right: {sky}");
            int notSky = 0;
            for (int y = 200; y < 900; y += 20)
            {
                var c = shot.At(BenchLayout.Width / 2, y, 0);
                if (c.B < c.R + 20) notSky++;
            }
            Assert.True(notSky > 5, "the level's track and tower do not show down the middle");
        }
    }
}
