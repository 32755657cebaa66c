using System.Numerics;
using System.Text.Json;
using TowerRun.Desktop.Hosting;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>The render bench's scenes drawn by the real window host and renderer in the test process; a program without a display.</summary>
[Collection(nameof(GameWindow))]
public class WindowTests
{
    // Front faces of objects the bench scene puts right (+x) and left (−x) of the track's centre line.
    static readonly Vector3 WallRight = new(1.6f, 0.5f, 59.5f);
    static readonly Vector3 PickupLeft = new(-1.6f, 0.5f, 63.5f);
    static readonly Vector3 TopCube = new(0f, BenchScene.TowerCubes - 0.5f, -0.5f);

    // Pictures are taken where the bench's own screenshot is: after its warm-up and ten frames.
    const int Frames = RenderBench.WarmupFrames + 10;

    // Coral has less green than blue; orange has much more; both far more red than blue.
    static bool IsCoral((float R, float G, float B) c) => c.R > c.G + 60 && c.B >= c.G - 10;
    static bool IsOrange((float R, float G, float B) c) => c.R > c.B + 60 && c.G > c.B + 30;
    static bool IsGreen((float R, float G, float B) c) => c.G > c.R + 50 && c.G > c.B + 40;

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
        using var w = GameWindow.OpenBench();
        w.Step(Frames - 1);
        using var s = w.Shoot();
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
        Assert.True(IsCoral(s.At(wx, wy)), $"wall at ({wx},{wy}) is {s.At(wx, wy)}");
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
        using var w = GameWindow.OpenGame(LookScenes.Prefix + group);
        // Past the level's black overlay: its fade counts frames, so the sky shows within a few hundred.
        w.ShootUntil($"the {group} sky", p => IsNear(p.At(270, 3), r, g, b, 12), p => $"the top {p.At(270, 3)}");
    }

    // A tower cube's face towards the camera between the title and the start button, clear of the orbiting ball.
    static readonly Vector3 MidFace = new(0f, 35.5f, -0.5f);

    static Vector3 Turned(Vector3 p) =>
        Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, LookScenes.TurnedYaw * MathF.PI / 180f));

    static (Screenshot Shot, int Shadows) Shoot(string scene = BenchScene.Name)
    {
        using var w = GameWindow.OpenBench(scene);
        w.Step(Frames - 1);
        var shot = w.Shoot();
        return (shot, w.Renderer.World.ShadowCount);
    }

    [SkippableFact]
    public void ACubeFaceShowsTheArtShadeAfterATurnAndAStackCastsOneBlob()
    {
        var (straight, straightShadows) = Shoot();
        var (turned, turnedShadows) = Shoot(LookScenes.TurnedBench);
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

    static float Brightness((float R, float G, float B) c) => (c.R + c.G + c.B) / 3f;

    // The UI's shapes are cut per pixel from their own coordinates: a circle and a rounded corner leave the picture
    // behind them where they are round, and raylib's lines drawn after them (the clock's hands) still show.
    [SkippableFact]
    public void UiCirclesAndRoundedCornersAreCutAndTheLinesAfterThemShow()
    {
        var (s, _) = Shoot();
        using (s)
        using (var layout = new BenchLayout())
        {
            var (cx, cy) = layout.Ui("Node2", 0.5f, 0.1f);
            Assert.True(IsOrange(s.At(cx, cy)), $"the current level's circle near its edge is {s.At(cx, cy)}");
            var (ox, oy) = layout.Ui("Node2", 0.08f, 0.08f);
            Assert.False(IsOrange(s.At(ox, oy, radius: 0)), $"the corner of the circle's square is {s.At(ox, oy, radius: 0)}");

            var (ix, iy) = layout.Ui(BenchUi.StartButton, 0.04f, 0.16f);
            Assert.True(IsGreen(s.At(ix, iy, radius: 0)), $"inside the start button's round corner is {s.At(ix, iy, radius: 0)}");
            var (kx, ky) = layout.Ui(BenchUi.StartButton, 0.005f, 0.01f);
            Assert.False(IsGreen(s.At(kx, ky, radius: 0)), $"the start button's cut corner is {s.At(kx, ky, radius: 0)}");

            // The clock in the "Offline" panel (200 px square, the icon's centre at 60 % of its height): its upright
            // hand 11 px above the centre, its white face as far to the left.
            var (hx, hy) = layout.Ui("Offline", 0.5f, 0.655f);
            Assert.True(Brightness(s.At(hx, hy, radius: 0)) < 100, $"the clock's hand is {s.At(hx, hy, radius: 0)}");
            var (fx, fy) = layout.Ui("Offline", 0.445f, 0.6f);
            Assert.True(Brightness(s.At(fx, fy, radius: 0)) > 200, $"the clock's face is {s.At(fx, fy, radius: 0)}");
        }
    }

    [SkippableFact]
    public void TheSameFrameOfTheBenchIsTheSamePictureOnEveryRun()
    {
        // The orbiting ball and its trail move with game time: with the fixed step, frame N is the same on any machine.
        byte[] Frame30()
        {
            using var w = GameWindow.OpenBench();
            w.Step(Frames - 1);
            using var shot = w.Shoot();
            return shot.Png;
        }
        Assert.Equal(Frame30(), Frame30());
    }

    static bool IsNear((float R, float G, float B) c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    internal static void AssertColor(int r, int g, int b, (float R, float G, float B) c, string what, int tolerance = 8) =>
        Assert.True(Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance,
            $"{what} is {c}, not #{r:X2}{g:X2}{b:X2}");

    [SkippableFact]
    public void DraggingSidewaysGivesThePointersMovementToTheGame()
    {
        // 50 px right in steps, each held for frames: the axis adds up to 50 px at the engine's scale whatever the frame split.
        using var w = GameWindow.OpenBench();
        w.StepUntilReady();
        w.Input.Press(GameWindow.GamePoint((420, 480)));
        w.Step(3);
        foreach (int x in new[] { 435, 450, 470 })
        {
            w.Input.MoveTo(GameWindow.GamePoint((x, 480)));
            w.Step(3);
        }
        w.Input.Release();
        w.Step();
        float axisPerPixel = new PointerInput(new ScriptedInputSource()).AxisScalePerPixel;
        var steer = w.App.Scenes.Find<DragSteer>();
        Assert.Equal(50 * axisPerPixel * DragSteer.UnitsPerAxis, steer.Transform.LocalPosition.X, 0.001f);
    }

    [SkippableFact]
    public void ClickingTheStartButtonReachesTheGame()
    {
        using var layout = new BenchLayout();
        var (tx, ty) = layout.Project(TopCube);
        using var w = GameWindow.OpenBench();
        w.StepUntilReady();
        w.Click(layout.Ui(BenchUi.StartButton));
        Assert.Equal(1, w.App.Scenes.Find<PressMarker>().Clicks);
        using var s = w.Shoot();
        // The bench's flying cubes may cross a pixel of the top cube, not most of a block.
        int green = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                if (IsGreen(s.At(tx + dx, ty + dy))) green++;
        Assert.True(green >= 13, $"top cube at ({tx},{ty}) is {s.At(tx, ty)} after the click ({green} of 25 pixels round it green)");
    }

    // Beside (or above and below) the 9:16 picture the window shows the open scene's sky, not black: at the top
    // the sky's own colour on the same row, at the bottom the ground of level 1's look (or the horizon where a look has
    // no ground).
    [SkippableTheory]
    [InlineData(1200, 960)]   // wide, as a full screen is
    [InlineData(540, 1020)]   // tall
    public void BarsBesideThePictureShowTheSky(int width, int height)
    {
        TowerrunProcess.SkipWithoutDisplay();
        string dir = TestApp.NewDataDirectory(), shot = Path.Combine(dir, "bars.png");
        Assert.Equal(0, TowerrunProcess.Run(["--window", $"{width}x{height}", "--frames", "30", "--screenshot", shot, "--data-dir", dir], out var output));
        using var s = new Screenshot(shot);
        Assert.Equal((width, height), (s.Width, s.Height));
        var box = Letterbox.Fit(width, height);
        var sky = s.At(box.X + box.Width / 2, box.Y + 2);
        var look = LevelLook.Meadow; // level 1 of a fresh install
        var below = look.Ground.A > 0f ? look.Ground : look.Horizon;
        (int X, int Y)[] high, low;
        if (box.X > 0)
        {
            high = [(box.X / 2, box.Y + 2), (width - box.X / 2, box.Y + 2)];
            low = [(box.X / 2, height - 3), (width - box.X / 2, height - 3)];
        }
        else
        {
            high = [(width / 4, box.Y / 2), (width * 3 / 4, box.Y / 2)];
            low = [(width / 4, height - box.Y / 2), (width * 3 / 4, height - box.Y / 2)];
        }
        foreach (var (x, y) in high) AssertColor((int)sky.R, (int)sky.G, (int)sky.B, s.At(x, y), $"bar at ({x},{y})\n{output}", tolerance: 6);
        foreach (var (x, y) in low) AssertColor((int)(below.R * 255f + 0.5f), (int)(below.G * 255f + 0.5f), (int)(below.B * 255f + 0.5f), s.At(x, y), $"bar at ({x},{y})", tolerance: 6);
    }
}
