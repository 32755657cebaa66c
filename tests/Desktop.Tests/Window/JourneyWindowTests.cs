using System.Numerics;
using tavik;
using TowerRun.Desktop.Hosting;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Engine.Input;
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
        // A run with a coin: without one the screen offers no bonus video.
        PlayerController.instance.addNum++;
        home.addCoin();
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
/// The journey in the real window on a fixed step, played in the test process through the pointer: press to start,
/// drag to steer, finish level 1, take the bonus video, press next, buy and put on a cube skin in the shop, play with
/// it. A screenshot at each step shows the screen that should be there, by the layout's colours and places.
/// </summary>
[Collection(nameof(GameWindow))]
public class JourneyWindowTests
{
    static readonly (float R, float G, float B) Green = (0x2D, 0xC6, 0x53), Orange = (0xFF, 0x8C, 0x1A), White = (0xFF, 0xFF, 0xFF);
    // The first cube skin's orange and the second's teal, under the scene's light.
    static bool IsSkinOrange((float R, float G, float B) c) => c.R > c.B + 80 && c.G > c.B + 30;
    static bool IsTeal((float R, float G, float B) c) => c.G > c.R + 60 && c.B > c.R + 40;

    static bool Near((float R, float G, float B) c, (float R, float G, float B) want, int tolerance = 16) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    const int StartGold = SkinView.PriceStep;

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
        GameWindow.SkipWithoutDisplay();
        var at = new JourneyLayout();
        string dir = TestApp.NewDataDirectory();
        GiveGold(dir, StartGold);
        var w = GameWindow.OpenGame(dataDirectory: dir);
        using (w)
        {
            // Home: the shop's orange disc and the white upgrade card, the first skin's orange tower.
            w.StepUntilReady("1/gameView");
            w.ShootUntil("the home screen", p => Near(p.At(at.ShopButton.X, at.ShopButton.Y), Orange) && Near(p.At(at.CubeUpCard.X, at.CubeUpCard.Y), White)
                && IsSkinOrange(p.At(at.Tower.X, at.Tower.Y, 3)), p => $"shop {p.At(at.ShopButton.X, at.ShopButton.Y)} card {p.At(at.CubeUpCard.X, at.CubeUpCard.Y)} tower {p.At(at.Tower.X, at.Tower.Y, 3)}");

            // Press to start and drag left off the centre line, which runs into a wall on level 1.
            var start = GameWindow.GamePoint(at.PlayField);
            int left = (int)(0.8f / (0.1f * RunnerRules.SteerPerAxisUnit));
            w.Input.Press(start);
            w.StepUntilLogged("第1关，开始游戏");
            for (int dx = 10; dx <= left; dx += 10)
            {
                w.Input.MoveTo(start - new Vector2(dx, 0));
                w.Step(2);
            }
            w.Input.Release();
            w.Step();
            using (var run = w.Shoot())
                Assert.False(Near(run.At(at.ShopButton.X, at.ShopButton.Y), Orange), "the home screen's buttons still show in the run");

            // Level complete: the green next button under the orange bonus button.
            w.StepUntilReady("1/passView");
            w.ShootUntil("level complete", p => Near(p.At(at.Next.X, at.Next.Y), Green) && Near(p.At(at.Bonus.X, at.Bonus.Y), Orange),
                p => $"next {p.At(at.Next.X, at.Next.Y)} bonus {p.At(at.Bonus.X, at.Bonus.Y)}");

            // The bonus video: the ad covers the screen until it is watched and closed.
            w.Click(at.Bonus);
            w.StepUntilLogged("SDK>>>>>显示激励广告");
            using (var ad = w.Shoot())
                Assert.False(Near(ad.At(at.Next.X, at.Next.Y), Green), "the level-complete screen shows through the video");
            w.StepUntilLogged("SDK>>>>>发放激励广告奖励");
            w.StepUntilReady();
            w.Click(at.AdClose);
            w.StepUntilLogged("SDK>>>>>关闭激励广告");
            w.StepUntilReady("1/passView");
            w.ShootUntil("level complete after the video", p => Near(p.At(at.Next.X, at.Next.Y), Green), p => $"next {p.At(at.Next.X, at.Next.Y)}");

            // Next: level 2's home screen.
            w.Click(at.Next);
            w.StepUntilReady("2/gameView");
            w.ShootUntil("level 2's home screen", p => Near(p.At(at.ShopButton.X, at.ShopButton.Y), Orange), p => $"shop {p.At(at.ShopButton.X, at.ShopButton.Y)}");

            // The shop: the cubes tab, the second skin bought (its price was the gold) and put on, then back.
            w.Click(at.ShopButton);
            w.StepUntil(() => InputReadiness.Of(w.App).ReadyScreen?.StartsWith(GameContent.SkinScene + "/", StringComparison.Ordinal) == true, "the shop ready");
            w.ShootUntil("the shop", p => Near(p.At(at.Back.X, at.Back.Y), White, 8), p => $"back {p.At(at.Back.X, at.Back.Y)}");
            w.Click(at.CubesTab);
            w.StepUntilReady();
            w.ShootUntil("the cubes tab", p => Near(p.At(at.CubesTabEdge.X, at.CubesTabEdge.Y), White, 8), p => $"tab {p.At(at.CubesTabEdge.X, at.CubesTabEdge.Y)}");
            // The tab's cells grow in one after another; a click before the second one shows finds nothing.
            w.ShootUntil("the second cube", p => IsTeal(p.At(at.SecondCube.X, at.SecondCube.Y, 3)), p => $"second {p.At(at.SecondCube.X, at.SecondCube.Y, 3)}");
            w.Click(at.SecondCube);
            w.StepUntilReady();
            w.ShootUntil("the price on the action button", p => Near(p.At(at.Action.X, at.Action.Y), Orange), p => $"action {p.At(at.Action.X, at.Action.Y)}");
            w.Click(at.Action);
            w.StepUntilReady();
            w.ShootUntil("the skin bought", p => Near(p.At(at.Action.X, at.Action.Y), Green), p => $"action {p.At(at.Action.X, at.Action.Y)}");
            w.Click(at.Action);
            w.StepUntilReady();
            w.ShootUntil("the skin put on", p => Near(p.At(at.Action.X, at.Action.Y), (0xA4, 0xA4, 0xA4)), p => $"action {p.At(at.Action.X, at.Action.Y)}");
            w.Click(at.Back);

            // Level 2 again, its tower in the new skin; a press starts the run with it.
            w.StepUntilReady("2/gameView");
            w.ShootUntil("level 2 with the new skin", p => Near(p.At(at.ShopButton.X, at.ShopButton.Y), Orange) && IsTeal(p.At(at.Tower.X, at.Tower.Y, 3)),
                p => $"shop {p.At(at.ShopButton.X, at.ShopButton.Y)} tower {p.At(at.Tower.X, at.Tower.Y, 3)}");
            w.Click(at.PlayField);
            w.StepUntilLogged("第2关，开始游戏");
            using (var run = w.Shoot())
            {
                Assert.False(Near(run.At(at.ShopButton.X, at.ShopButton.Y), Orange), "the home screen's buttons still show in the run");
                int teal = 0;
                for (int dy = -40; dy <= 40; dy += 4)
                    for (int dx = -40; dx <= 40; dx += 4)
                        if (IsTeal(run.At(at.Tower.X + dx, at.Tower.Y + dy, 0))) teal++;
                Assert.True(teal > 10, $"only {teal} teal points round the tower in the run");
            }
        }

        // Closed like the program: the quit lifecycle has written the progress.
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), new DebugLog { Sink = null });
        prefs.Load();
        Assert.Equal(2, prefs.GetInt(PrefKeys.SkinIndex, 1));
        Assert.Equal(2, prefs.GetInt(PrefKeys.TotalIndex, 1));
        // The skin's price went; level 1's coins and their bonus came.
        Assert.InRange(prefs.GetInt(PrefKeys.gold, -1), 1, StartGold);
    }
}

/// <summary>`--store-pictures DIR`: every screen as a 540 × 960 picture, each its own.</summary>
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
