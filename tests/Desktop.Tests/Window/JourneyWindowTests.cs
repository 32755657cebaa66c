using System.Numerics;
using System.Text.RegularExpressions;
using tavik;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game;
using TowerRun.Game.Clients;
using TowerRun.Game.Content;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>
/// Where the journey's buttons and the tower are on a 540 × 960 window, by the game's own layouts: a headless app
/// opens the same screens and reads their rectangles (top-left pixel origin, as the screenshots have it).
/// </summary>
sealed class JourneyLayout
{
    public const int Width = 540, Height = 960;
    public (int X, int Y) ShopButton, CubeUpCard, PlayField, Bonus, Next, AdClose, Back, CubesTab, CubesTabEdge, SecondCube, Action, Tower;

    public JourneyLayout()
    {
        using var t = TestApp.Start().AllowError(GameAnalytics.LogPrefix);
        var app = t.App;
        app.Device.SetScreenSize(Width, Height);
        GameContent.Install(app, GameSettings.Load(Path.Combine(t.DataDirectory, GameSettings.FileName), app.Log));
        app.Scenes.OpenNow("1");
        t.StepSeconds(DesktopAdNetwork.LoadDelay + 0.5f);
        var home = GameView.Current;
        // The disc's lower rim: its middle holds the star.
        ShopButton = At(home.skin.Transform, 0.5f, 0.12f);
        CubeUpCard = At(home.cubeUp.Transform, 0.08f, 0.5f);
        PlayField = (Width / 2, Height * 2 / 3);
        var cube = TowerBuilder.instance.Transform.GetChild(0);
        var p = Camera.Main(app).WorldToScreenPoint(cube.Position);
        Tower = ((int)p.X, Height - 1 - (int)p.Y);

        home.StartGame();
        GameManager.instance.ViewSw();
        t.StepSeconds(2f);
        var pass = GameManager.instance.passView.GetComponent<PassView>();
        Bonus = At(pass.Ad, 0.9f, 0.5f);
        Next = At(pass.next, 0.1f, 0.5f);
        t.Pointer.Press(((RectTransform)pass.Ad).ScreenCenter);
        t.Step(2);
        t.Pointer.Release();
        t.Step(2);
        AdClose = At(app.Scenes.FindObject("AdClose").Transform);

        app.Scenes.OpenNow(GameContent.SkinScene);
        t.StepSeconds(1.5f);
        var shop = SkinView.instance;
        Back = At(app.Scenes.FindObject("Back").Transform, 0.1f, 0.5f);
        CubesTab = At(shop.skinBtn.Transform);
        CubesTabEdge = At(shop.skinBtn.Transform, 0.06f, 0.5f);
        SecondCube = At(shop.Cell(ItemType.Skin, 2).Transform);
        Action = At(shop.button.Transform, 0.85f, 0.5f);
    }

    static (int X, int Y) At(Transform t, float fx = 0.5f, float fy = 0.5f)
    {
        var r = ((RectTransform)t).ScreenRect;
        return ((int)(r.X + r.Width * fx), Height - 1 - (int)(r.Y + r.Height * fy));
    }
}

/// <summary>
/// The journey in the real program's window on a fixed step, through the pointer: click to start, drag to steer,
/// finish level 1, take the bonus video, press next, buy and put on a cube skin in the shop, play with it. A
/// screenshot (F12) at each step shows the screen that should be there, by the layout's colours and places.
/// </summary>
[Collection(nameof(WindowTests))]
public class JourneyWindowTests
{
    static readonly (float R, float G, float B) Green = (0x2D, 0xC6, 0x53), Orange = (0xFF, 0x8C, 0x1A), White = (0xFF, 0xFF, 0xFF);
    // The first cube skin's orange and the second's teal, under the scene's light.
    static bool IsSkinOrange((float R, float G, float B) c) => c.R > c.B + 80 && c.G > c.B + 30;
    static bool IsTeal((float R, float G, float B) c) => c.G > c.R + 60 && c.B > c.R + 40;

    static bool Near((float R, float G, float B) c, (float R, float G, float B) want, int tolerance = 16) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    const int StartGold = SkinView.PriceStep;

    sealed class Session : IDisposable
    {
        public readonly TowerrunProcess Program;
        public readonly string Window, Dir;
        readonly List<string> steps = new();

        public Session(string dir)
        {
            Dir = dir;
            Program = TowerrunProcess.Start(["--frames", "1000000", "--fixed-step", "--data-dir", dir, "--verbose"]);
            Window = X11Window.Find(Program);
            Program.WaitUntilReady();
        }

        static readonly Regex Written = new(@"Screenshot written to (.+\.png)\.", RegexOptions.Multiline);

        /// <summary>F12, held across frames, and the picture it wrote.</summary>
        public Screenshot Shoot(string step)
        {
            int before = Written.Matches(Program.Output).Count;
            X11Window.Xdotool("windowfocus", "--sync", Window, "keydown", "F12", "sleep", "0.1", "keyup", "F12");
            // A hang guard, not a timing check: the shot comes with the next drawn frame.
            for (int i = 0; i < 600 && Written.Matches(Program.Output).Count <= before; i++) Thread.Sleep(50);
            var all = Written.Matches(Program.Output);
            Assert.True(all.Count > before, $"no screenshot for '{step}'\n{Program.Output}");
            steps.Add(step);
            return new Screenshot(all[^1].Groups[1].Value.Trim());
        }

        /// <summary>Shoots until the picture shows what is expected (screens pop in over a few frames).</summary>
        public void ShootUntil(string step, Func<Screenshot, bool> shows, Func<Screenshot, string> describe)
        {
            string last = "";
            for (int i = 0; i < 120; i++)
            {
                using var s = Shoot(step);
                if (shows(s)) return;
                last = describe(s);
                Thread.Sleep(250);
            }
            Assert.Fail($"the window never showed {step}: {last}\n{Program.Output}");
        }

        public void Click((int X, int Y) at) => X11Window.Xdotool("mousemove", "--window", Window, at.X.ToString(), at.Y.ToString(),
            "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.1");

        public void Dispose() => Program.Dispose();
    }

    static void GiveGold(string dir, int gold)
    {
        // A returning player with gold: the save file written as the game writes it.
        using var t = TestApp.Start(dir).AllowError(GameAnalytics.LogPrefix);
        GameContent.Install(t.App, GameSettings.Load(Path.Combine(dir, GameSettings.FileName), t.App.Log));
        var cubes = new List<SKinJson>();
        var roles = new List<SKinJson>();
        for (int n = 1; n <= 8; n++)
        {
            cubes.Add(new SKinJson(1, n, n != 1));
            roles.Add(new SKinJson(0, n, n != 1));
        }
        TavikUtil.Instance.WriteToPersistentData("gamedata.json", new GameDataJson(gold, 1, 1, 0, 0, cubes, roles), false);
    }

    [SkippableFact]
    public void APlayerStartsSteersFinishesTakesTheBonusBuysASkinAndPlaysWithIt()
    {
        TowerrunProcess.SkipWithoutDisplay();
        Skip.IfNot(X11Window.XdotoolAvailable(), "xdotool is not installed (`. .ci/display.sh` installs it).");
        var at = new JourneyLayout();
        string dir = TestApp.NewDataDirectory();
        GiveGold(dir, StartGold);
        using var s = new Session(dir);

        // Home: the shop's orange disc and the white upgrade card, the first skin's orange tower.
        s.ShootUntil("the home screen", p => Near(p.At(at.ShopButton.X, at.ShopButton.Y), Orange) && Near(p.At(at.CubeUpCard.X, at.CubeUpCard.Y), White)
            && IsSkinOrange(p.At(at.Tower.X, at.Tower.Y, 3)), p => $"shop {p.At(at.ShopButton.X, at.ShopButton.Y)} card {p.At(at.CubeUpCard.X, at.CubeUpCard.Y)} tower {p.At(at.Tower.X, at.Tower.Y, 3)}");

        // Press to start and drag left off the centre line, which runs into a wall on level 1.
        var (x, y) = at.PlayField;
        int left = (int)(0.8f / (0.1f * RunnerRules.SteerPerAxisUnit));
        X11Window.Xdotool("mousemove", "--window", s.Window, x.ToString(), y.ToString(), "mousedown", "1");
        s.Program.WaitForOutput("开始游戏");
        var drag = new List<string>();
        for (int dx = 10; dx <= left; dx += 10) drag.AddRange(["mousemove", "--window", s.Window, (x - dx).ToString(), y.ToString(), "sleep", "0.04"]);
        X11Window.Xdotool([.. drag, "mouseup", "1"]);
        using (var run = s.Shoot("the run"))
            Assert.False(Near(run.At(at.ShopButton.X, at.ShopButton.Y), Orange), "the home screen's buttons still show in the run");

        // Level complete: the green next button under the orange bonus button.
        s.ShootUntil("level complete", p => Near(p.At(at.Next.X, at.Next.Y), Green) && Near(p.At(at.Bonus.X, at.Bonus.Y), Orange),
            p => $"next {p.At(at.Next.X, at.Next.Y)} bonus {p.At(at.Bonus.X, at.Bonus.Y)}");

        // The bonus video: the ad covers the screen until it is watched and closed.
        s.Click(at.Bonus);
        s.Program.WaitForOutput("SDK>>>>>显示激励广告");
        using (var ad = s.Shoot("the video"))
            Assert.False(Near(ad.At(at.Next.X, at.Next.Y), Green), "the level-complete screen shows through the video");
        s.Program.WaitForOutput("SDK>>>>>发放激励广告奖励");
        s.Click(at.AdClose);
        s.Program.WaitForOutput("SDK>>>>>关闭激励广告");
        s.ShootUntil("level complete after the video", p => Near(p.At(at.Next.X, at.Next.Y), Green), p => $"next {p.At(at.Next.X, at.Next.Y)}");

        // Next: level 2's home screen.
        s.Click(at.Next);
        s.ShootUntil("level 2's home screen", p => Near(p.At(at.ShopButton.X, at.ShopButton.Y), Orange), p => $"shop {p.At(at.ShopButton.X, at.ShopButton.Y)}");

        // The shop: the cubes tab, the second skin bought (its price was the gold) and put on, then back.
        s.Click(at.ShopButton);
        s.ShootUntil("the shop", p => Near(p.At(at.Back.X, at.Back.Y), White, 8), p => $"back {p.At(at.Back.X, at.Back.Y)}");
        s.Click(at.CubesTab);
        s.ShootUntil("the cubes tab", p => Near(p.At(at.CubesTabEdge.X, at.CubesTabEdge.Y), White, 8), p => $"tab {p.At(at.CubesTabEdge.X, at.CubesTabEdge.Y)}");
        s.Click(at.SecondCube);
        s.ShootUntil("the price on the action button", p => Near(p.At(at.Action.X, at.Action.Y), Orange), p => $"action {p.At(at.Action.X, at.Action.Y)}");
        s.Click(at.Action);
        s.ShootUntil("the skin bought", p => Near(p.At(at.Action.X, at.Action.Y), Green), p => $"action {p.At(at.Action.X, at.Action.Y)}");
        s.Click(at.Action);
        s.ShootUntil("the skin put on", p => Near(p.At(at.Action.X, at.Action.Y), (0xA4, 0xA4, 0xA4)), p => $"action {p.At(at.Action.X, at.Action.Y)}");
        s.Click(at.Back);

        // Level 2 again, its tower in the new skin; a press starts the run with it.
        s.ShootUntil("level 2 with the new skin", p => Near(p.At(at.ShopButton.X, at.ShopButton.Y), Orange) && IsTeal(p.At(at.Tower.X, at.Tower.Y, 3)),
            p => $"shop {p.At(at.ShopButton.X, at.ShopButton.Y)} tower {p.At(at.Tower.X, at.Tower.Y, 3)}");
        s.Click(at.PlayField);
        s.Program.WaitForOutput("第2关，开始游戏");
        using (var run = s.Shoot("the run with the new skin"))
        {
            Assert.False(Near(run.At(at.ShopButton.X, at.ShopButton.Y), Orange), "the home screen's buttons still show in the run");
            int teal = 0;
            for (int dy = -40; dy <= 40; dy += 4)
                for (int dx = -40; dx <= 40; dx += 4)
                    if (IsTeal(run.At(at.Tower.X + dx, at.Tower.Y + dy, 0))) teal++;
            Assert.True(teal > 10, $"only {teal} teal points round the tower in the run");
        }

        X11Window.RequestClose(s.Window);
        Assert.Equal(0, s.Program.WaitForExit());
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), new DebugLog { Sink = null });
        prefs.Load();
        Assert.Equal(2, prefs.GetInt(PrefKeys.SkinIndex, 1));
        Assert.Equal(2, prefs.GetInt(PrefKeys.TotalIndex, 1));
        // The skin's price went; level 1's coins and their bonus came.
        Assert.InRange(prefs.GetInt(PrefKeys.gold, -1), 1, StartGold);
    }
}

/// <summary>`--store-pictures DIR`: every screen as a 540 × 960 picture, each its own.</summary>
[Collection(nameof(WindowTests))]
public class JourneyStorePicturesTests
{
    [SkippableFact]
    public void EveryScreenGetsItsOwnPicture()
    {
        TowerrunProcess.SkipWithoutDisplay();
        string dir = Path.Combine(TestApp.NewDataDirectory(), "pictures");
        Assert.Equal(0, TowerrunProcess.Run(["--store-pictures", dir], out var output));
        var seen = new HashSet<string>();
        foreach (string name in StorePictures.Names)
        {
            string path = Path.Combine(dir, name + ".png");
            using (var s = new Screenshot(path)) Assert.Equal((540, 960), (s.Width, s.Height));
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))), $"{name} is the same picture as another\n{output}");
        }
        var at = new JourneyLayout();
        using (var complete = new Screenshot(Path.Combine(dir, "level-complete.png")))
        {
            var next = complete.At(at.Next.X, at.Next.Y);
            Assert.True(next.G > next.R + 100 && next.G > next.B + 80, $"level complete's next button is {next}");
        }
        using (var home = new Screenshot(Path.Combine(dir, "home.png")))
        {
            var shop = home.At(at.ShopButton.X, at.ShopButton.Y);
            Assert.True(shop.R > 240 && shop.G > 120 && shop.G < 160 && shop.B < 50, $"the home screen's shop button is {shop}");
        }
    }
}
