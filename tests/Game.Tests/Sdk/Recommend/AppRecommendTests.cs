/*
 * Drives the cross-promotion module from the list download through the picture cache to panels,
 * clicks and statistics posts, using a headless app and an in-process HTTP server. A typical test
 * starts the fixture, launches the app, steps frames until loading has ended, then asks for panels
 * and compares the reported results with the server's record, the log and the cache folder. The
 * order matters, because a request made before loading has ended reports none. Launch clears the
 * log and restarts the app, while the server's record and the data folder carry over from one
 * launch to the next.
 */
using TowerRun.Engine.Testing;
using RecommendResult = tavik.sdk.Recommend.RecommendResult;
using System.Numerics;
using tavik.sdk.Recommend;
using TowerRun.Engine.Platform;
using TowerRun.Engine.UI;
using TowerRun.Tools.PromoServer;

namespace TowerRun.Game.Tests.Sdk.Recommend;

public class AppRecommendTests
{
    [Fact]
    public async Task First_request_of_an_install_shows_nothing_and_the_next_shows_the_first_app()
    {
        await using var f = await PromoFixture.StartAsync();
        f.Launch(firstRunDone: false);
        f.StepUntilLoaded();

        // The first request does not even report none: its callback stays silent, although loading
        // is complete. What it leaves behind is the preference set to 1, which lets the next
        // request show a panel.
        Assert.Empty(f.Request());
        Assert.Equal(1, f.Test.App.Preferences.GetInt(AppRecommend.RecommendRequestedKey));
        Assert.False(f.PanelVisible);

        Assert.Equal(new[] { RecommendResult.show }, f.Request());
        Assert.True(f.PanelVisible);
        Assert.Equal("recommend/101_IPhoneSE", f.Recommend.uiRecommend.img.Sprite.Name);
        // The post travels in the background, so frames are stepped until the server has recorded
        // it; reading Seen at once could find nothing.
        f.StepUntilSeen("statistics", 1);
        var show = Assert.Single(f.Server.Seen, r => r.Kind == "statistics").Values;
        Assert.Equal(("towerrun", "101", "ios", PromoFixture.DeviceId, "show"), (show["appkey"], show["rkey"], show["p"], show["uuid"], show["t"]));
    }

    [Fact]
    public async Task A_request_during_loading_reports_none_and_the_panel_opens_when_loading_ends()
    {
        await using var f = await PromoFixture.StartAsync();
        f.Launch();
        Assert.False(f.Recommend.isLoaded);

        // The module keeps the callback, so this one list fills in two stages: none inside the
        // call, then show when loading ends and the kept request opens the panel.
        var results = f.Request();
        Assert.Equal(new[] { RecommendResult.none }, results);
        Assert.True(f.Recommend.hasRequest);

        f.StepUntilLoaded();
        Assert.Equal(new[] { RecommendResult.none, RecommendResult.show }, results);
        Assert.True(f.PanelVisible);
        // Opening the panel uses up the kept request; were the flag to stay set, the request would
        // still count as waiting.
        Assert.False(f.Recommend.hasRequest);
        Assert.True(f.Logged(LogLevel.Info, "初始化完成！"));
    }

    [Fact]
    public async Task Cached_pictures_are_not_downloaded_again_on_the_next_launch()
    {
        await using var f = await PromoFixture.StartAsync();
        f.Launch();
        f.StepUntilLoaded();
        // Three apps with one picture each, the one for this screen shape.
        Assert.Equal(3, f.Server.Count("picture"));
        Assert.True(f.Logged(LogLevel.Info, "开始下载图片：" + f.Server.BaseUrl + "/pictures/101/IPhoneSE.jpg"));
        Assert.True(f.Logged(LogLevel.Info, "图片下载成功：" + f.Server.BaseUrl + "/pictures/101/IPhoneSE.jpg"));
        Assert.Equal(new[] { "101_IPhoneSE.jpg", "102_IPhoneSE.jpg", "103_IPhoneSE.jpg" },
            Directory.GetFiles(f.CacheDirectory).Select(Path.GetFileName).Order());

        // The second launch runs on the same data folder, so the cached files are found again. The
        // server's counts run on as well: the list goes from 1 to 2, the pictures stay at 3.
        f.Launch();
        f.StepUntilLoaded();
        Assert.Equal(2, f.Server.Count("list"));
        Assert.Equal(3, f.Server.Count("picture"));
        Assert.True(f.Logged(LogLevel.Info, "图片101_IPhoneSE已存在，无需再次下载！"));
        Assert.Equal(new[] { RecommendResult.show }, f.Request());
    }

    [Fact]
    public async Task Panels_rotate_five_showings_per_app_and_a_click_skips_to_the_next_app()
    {
        await using var f = await PromoFixture.StartAsync();
        f.Launch();
        f.StepUntilLoaded();

        // Three apps at five showings each make 15, so the sixteenth showing proves that the
        // rotation wraps to index 0.
        var shown = new List<int>();
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(new[] { RecommendResult.show }, f.Request());
            shown.Add(f.Recommend.recommendIndex);
            // Each panel is closed and has slid away before the next request, so that request
            // starts with no panel open.
            f.Close();
        }
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 0 }, shown);
        // Every showing's post of this run has arrived before the next run is counted on its own.
        f.StepUntilSeen("statistics", 16);

        // A fresh run: app 0 twice, then a click on its second showing moves the rotation on to app 1.
        f.Launch();
        f.StepUntilLoaded();
        // Seen still holds the requests of the first run; skipping this many entries leaves the
        // posts made from here on.
        int earlier = f.Server.Seen.Count;
        f.Request(); f.Close();
        var results = f.Request();
        f.Recommend.uiRecommend.OnRecommendClick();
        Assert.Equal(new[] { RecommendResult.show, RecommendResult.click }, results);
        Assert.Equal(new[] { f.Server.BaseUrl + "/store/101" }, f.Opened);

        // The player comes back: that request only closes the tapped panel.
        Assert.Empty(f.Request());
        f.Test.StepSeconds(UIRecommend.SlideSeconds + 0.05f);
        Assert.False(f.PanelVisible);
        f.Request();
        Assert.Equal(1, f.Recommend.recommendIndex);
        // Shows and clicks count for the app on screen.
        var statistics = () => f.Server.Seen.Skip(earlier).Where(r => r.Kind == "statistics").ToList();
        // Four posts are due: two showings of 101, its click, and one showing of 102. The request
        // that only closed the tapped panel adds none.
        f.StepUntil(() => statistics().Count == 4, "the statistics of this run");
        // The posts run side by side, so they may arrive in any order.
        Assert.Equal(new[] { "click 101", "show 101", "show 101", "show 102" },
            statistics().Select(r => r.Values["t"] + " " + r.Values["rkey"]).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Screen sizes with the class and picture each must give. The long side divided by the short
    /// side is about 2.17 for the first row, 1.78 for the second and 1.33 for the third. The last
    /// row is the first one turned on its side and expects the same class, so orientation must not
    /// matter.
    /// </summary>
    public static TheoryData<int, int, DeviceModel, string> Screens => new()
    {
        { 1125, 2436, DeviceModel.IPhoneX, "IPhoneX.jpg" },
        { 1080, 1920, DeviceModel.IPhoneSE, "IPhoneSE.jpg" },
        { 1536, 2048, DeviceModel.IPad, "IPad.jpg" },
        { 2436, 1125, DeviceModel.IPhoneX, "IPhoneX.jpg" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task The_screen_shape_picks_the_device_class_and_its_picture(int width, int height, DeviceModel device, string picture)
    {
        Assert.Equal(device, Util.GetDevice(width, height));
        await using var f = await PromoFixture.StartAsync();
        f.Launch(width, height);
        f.StepUntilLoaded();
        // The class has to reach the server as the requested background too, not just the names of
        // the local files.
        Assert.All(f.Server.Seen.Where(r => r.Kind == "picture"), r => Assert.Equal(picture, r.Values["bg"]));
        Assert.Equal(new[] { "101_" + device, "102_" + device, "103_" + device }, f.Recommend.fileNames);
        Assert.True(File.Exists(Path.Combine(f.CacheDirectory, "101_" + device + ".jpg")));
    }

    [Fact]
    public async Task A_landscape_screen_turns_the_picture_and_sizes_it_to_the_swapped_screen()
    {
        await using var f = await PromoFixture.StartAsync();
        f.Launch(1920, 1080);
        f.StepUntilLoaded();
        f.Request();
        // The panel slides in, so its resting position, zero on Y, can be read only after the
        // slide.
        f.Test.StepSeconds(UIRecommend.SlideSeconds + 0.05f);

        var ui = f.Recommend.uiRecommend;
        var scaler = ui.GetComponent<CanvasScaler>();
        Assert.Equal((UIRecommend.LandscapeReference, ScreenMatchMode.Shrink), (scaler.ReferenceResolution, scaler.ScreenMatchMode));
        var rt = ui.img.RectTransform;
        // A turn of -90 degrees can be read back as 270, so an angle above 180 is lowered by a
        // full circle first: 270 - 360 = -90.
        Assert.Equal(-90f, rt.LocalEulerAngles.Z is > 180f ? rt.LocalEulerAngles.Z - 360f : rt.LocalEulerAngles.Z, 3);
        float scale = ui.GetComponent<Canvas>().ScaleFactor;
        // After the quarter turn the picture's width runs along the screen's height. A 1920 x 1080
        // screen therefore needs a 1080 x 1920 picture, divided by the canvas scale to get from
        // pixels to canvas units.
        Assert.Equal(new Vector2(1080f, 1920f) / scale, rt.SizeDelta);
        Assert.Equal(0f, rt.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Each row gives a label for failure messages, a change to the catalog, and text the error
    /// line must contain. A refusal by status logs the server's own message, while an HTTP error or
    /// an unreadable body logs the module's prefix. The last row removes two of the backgrounds and
    /// leaves none for the shape of the default screen.
    /// </summary>
    public static TheoryData<string, Action<PromoCatalog>, string> BadLists => new()
    {
        { "refused", c => { c.Status = 40001; c.Message = "unknown appkey"; }, "unknown appkey" },
        { "switched off", c => { c.PromotionStatus = 0; c.Message = "promotion off"; }, "promotion off" },
        { "server error", c => c.FailWithHttpStatus = 500, "数据获取失败:HTTP 500" },
        { "not json", c => c.RawListBody = "<html>", "数据获取失败:" },
        { "no picture for the shape", c => c.Backgrounds.RemoveRange(1, 2), "no picture name for IPhoneSE" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public async Task A_refused_or_failed_list_leaves_the_module_unloaded_and_requests_report_none(string what, Action<PromoCatalog> answer, string logged)
    {
        var catalog = new PromoCatalog();
        answer(catalog);
        await using var f = await PromoFixture.StartAsync(catalog);
        f.Launch();
        f.Test.ExpectError(logged);
        // Loading cannot succeed here, so the wait ends at the error line; StepUntilLoaded would
        // wait for a state that does not come.
        f.StepUntilSettled();
        Assert.False(f.Recommend.isLoaded, what);
        Assert.True(f.Logged(LogLevel.Error, logged), what);
        Assert.Equal(new[] { RecommendResult.none }, f.Request());
        Assert.False(f.PanelVisible);
        Assert.Equal(0, f.Server.Count("picture"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/")]
    public async Task Without_a_usable_server_the_list_fails_with_a_log_line_and_the_game_goes_on(string server)
    {
        await using var f = await PromoFixture.StartAsync();
        // Launch falls back to the fixture's own server only for null, so both addresses reach the
        // module as they stand.
        f.Launch(server: server);
        f.Test.Step();
        // Unlike a failed answer from a server, this failure is logged as Info, so no error has to
        // be announced beforehand.
        Assert.True(f.Logged(LogLevel.Info, "数据获取失败:"));
        Assert.Equal(0, f.Server.Count("list"));
        Assert.Equal(new[] { RecommendResult.none }, f.Request());
    }

    [Fact]
    public async Task Without_network_the_list_is_asked_for_once_a_minute_until_there_is_one()
    {
        await using var f = await PromoFixture.StartAsync();
        bool network = false;
        // The network state is passed as a function, so changing the variable later is seen by the
        // app already running.
        f.Launch(network: () => network);
        f.Test.StepSeconds(125f);
        Assert.False(f.Recommend.isLoaded);
        Assert.Equal(0, f.Server.Count("list"));

        network = true;
        // One full retry interval is sure to contain a try after the network came back, wherever
        // in the interval the 125 seconds ended.
        f.Test.StepSeconds(AppRecommend.NetworkRetrySeconds);
        f.StepUntilLoaded();
        // Exactly one list request: the tries without a network did not reach the server, and none
        // follows the one that succeeded.
        Assert.Equal(1, f.Server.Count("list"));
    }

    [Fact]
    public async Task A_hostile_id_is_skipped_and_nothing_is_written_outside_the_cache()
    {
        var catalog = new PromoCatalog();
        // Put into a file name, '../x' becomes '../x_IPhoneSE.jpg', a path that climbs out of the
        // cache folder. Both bad ids stand ahead of the good apps, so the test also shows that
        // skipping them does not end the handling of the rest.
        catalog.Apps.Insert(0, new PromoApp("../x", "Climber", 10, 10, 10));
        catalog.Apps.Insert(1, new PromoApp("..", "Dots", 10, 10, 10));
        await using var f = await PromoFixture.StartAsync(catalog);
        f.Launch();
        f.StepUntilLoaded();

        Assert.True(f.Logged(LogLevel.Warning, "'../x'"));
        Assert.Equal(new[] { "101_IPhoneSE", "102_IPhoneSE", "103_IPhoneSE" }, f.Recommend.fileNames);
        // The config list has to lose the same entries as fileNames; otherwise one index would
        // mean different apps in the two lists.
        Assert.Equal(new[] { "101", "102", "103" }, f.Recommend.appData.config.Select(c => c.id));
        Assert.DoesNotContain(f.Server.Seen, r => r.Kind == "picture" && r.Values["id"].Contains('.'));
        var files = Directory.GetFiles(f.DataDirectory, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(f.CacheDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(p => Path.GetRelativePath(f.DataDirectory, p));
        // Looks for a trace of the '../x' picture anywhere in the data folder outside the cache.
        // Preference files are exempt because their own names contain an x.
        Assert.DoesNotContain(files, p => p.Contains("x", StringComparison.Ordinal) && !p.StartsWith("prefs", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(f.DataDirectory, "x_IPhoneSE.jpg")));
        // The path builder throws by itself, so a caller that has not checked the id gets no path
        // outside the folder either.
        Assert.Throws<ArgumentException>(() => f.Recommend.GetFilePath("../x.jpg", AppRecommend.CacheFolder));
    }

    [Fact]
    public async Task A_picture_that_does_not_decode_shows_no_panel()
    {
        await using var f = await PromoFixture.StartAsync();
        Directory.CreateDirectory(f.CacheDirectory);
        byte[] damaged = { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 };
        // The file carries the name under which the picture of app 101 is cached, so the module
        // takes it as already downloaded and fetches only the other two.
        File.WriteAllBytes(Path.Combine(f.CacheDirectory, "101_IPhoneSE.jpg"), damaged);
        f.Launch();
        f.Test.ExpectError("does not decode");
        // A picture that does not decode does not stop the loading; its effect comes at the
        // request, which reports none.
        f.StepUntilLoaded();
        Assert.Equal(2, f.Server.Count("picture"));

        Assert.Equal(new[] { RecommendResult.none }, f.Request());
        Assert.False(f.PanelVisible);
        Assert.False(f.Recommend.isShow);
        Assert.True(f.Logged(LogLevel.Error, "does not decode"));
        // The damaged file stays byte for byte as it was, neither replaced nor deleted.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(f.CacheDirectory, "101_IPhoneSE.jpg")));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    public async Task Only_web_store_pages_are_opened(string storeUrl)
    {
        var catalog = new PromoCatalog { StoreUrl = (_, _) => storeUrl };
        await using var f = await PromoFixture.StartAsync(catalog);
        f.Launch();
        f.StepUntilLoaded();
        var results = f.Request();
        f.Recommend.uiRecommend.OnRecommendClick();
        Assert.Empty(f.Opened);
        // A refused page also reports no click, so the caller hears of the showing alone.
        Assert.Equal(new[] { RecommendResult.show }, results);
        Assert.True(f.Logged(LogLevel.Warning, "Store page refused"));
    }

    [Fact]
    public async Task Tapping_the_picture_opens_the_store_and_the_close_button_slides_it_away()
    {
        await using var f = await PromoFixture.StartAsync();
        f.Launch();
        f.StepUntilLoaded();
        var results = f.Request();
        // The taps below aim at screen positions, so the panel has to be at rest before they are
        // read.
        f.Test.StepSeconds(UIRecommend.SlideSeconds + 0.05f);
        var ui = f.Recommend.uiRecommend;

        Tap(f, ui.img.RectTransform.ScreenCenter);
        Assert.Equal(new[] { f.Server.BaseUrl + "/store/101" }, f.Opened);

        // The close button is a child of the picture, so a tap on it lies close to the picture's
        // own click handling. The results below would hold a second click if the tap reached both.
        Tap(f, ((RectTransform)ui.img.Transform.Find("close")).ScreenCenter);
        f.Test.StepSeconds(UIRecommend.SlideSeconds + 0.05f);
        Assert.Equal(new[] { RecommendResult.show, RecommendResult.click, RecommendResult.close }, results);
        Assert.False(f.PanelVisible);
        Assert.False(f.Recommend.isShow);
    }

    /// <summary>
    /// Presses and releases in separate frames, so that the UI sees the pointer down in one step
    /// and up in the next.
    /// </summary>
    static void Tap(PromoFixture f, Vector2 at)
    {
        f.Test.Pointer.Press(at);
        f.Test.Step();
        f.Test.Pointer.Release();
        f.Test.Step();
    }

    [Fact]
    public async Task Query_values_are_escaped_and_reach_the_server_as_written()
    {
        await using var f = await PromoFixture.StartAsync();
        // These values hold characters with a meaning in a query. Unescaped, '&x=1' would split
        // off as a parameter of its own and '#' would cut off whatever follows it.
        f.Launch(appKey: "tower run&x=1", deviceId: "dev/1?#é");
        f.StepUntilSeen("list", 1);
        var q = f.Server.Seen.First(r => r.Kind == "list").Values;
        Assert.Equal(("tower run&x=1", "ios", "dev/1?#é"), (q["appkey"], q["p"], q["uuid"]));
        // A fourth entry would be the x torn out of the app key.
        Assert.Equal(3, q.Count);
    }

    // The server decides what is promoted, not what the game keeps on disk or where it goes for it.
    [Fact]
    public async Task At_most_twenty_apps_are_taken_from_the_answer()
    {
        var catalog = new PromoCatalog();
        // Adds 26 apps, 104 to 129, to the catalog's three, which makes 29 and exceeds the limit.
        for (int i = 104; i < 130; i++) catalog.Apps.Add(new($"{i}", $"App {i}", 10, 20, 30));
        await using var f = await PromoFixture.StartAsync(catalog);
        f.Launch();
        f.StepUntilLoaded();

        Assert.Equal(AppRecommend.MaxApps, f.Recommend.fileNames.Count);
        Assert.Equal(AppRecommend.MaxApps, f.Server.Count("picture"));
        Assert.Single(f.Log, m => m.Text.Contains($"the first {AppRecommend.MaxApps} are used"));
    }

    [Fact]
    public async Task The_picture_cache_keeps_to_its_limit_by_removing_the_oldest_pictures()
    {
        await using var f = await PromoFixture.StartAsync();
        Directory.CreateDirectory(f.CacheDirectory);
        // Pictures of apps no longer promoted, 30 MB each (sparse), the oldest first.
        for (int i = 0; i < 3; i++)
        {
            string old = Path.Combine(f.CacheDirectory, $"90{i}_IPhoneSE.jpg");
            using (var fs = File.Create(old)) fs.SetLength(30L << 20);
            // The write time is set by hand because files created one after another in this loop
            // would be almost equally old.
            File.SetLastWriteTimeUtc(old, new DateTime(2026, 1, 1 + i, 0, 0, 0, DateTimeKind.Utc));
        }
        f.Launch();
        f.StepUntilLoaded();

        var left = Directory.GetFiles(f.CacheDirectory).Select(Path.GetFileName).Order().ToArray();
        // The old files make 90 MB together. Removing 900, the oldest, leaves 60 MB and the three
        // new pictures, which fits the limit; that 901 survives shows that the removal stops
        // there.
        Assert.Equal(new[] { "101_IPhoneSE.jpg", "102_IPhoneSE.jpg", "103_IPhoneSE.jpg", "901_IPhoneSE.jpg", "902_IPhoneSE.jpg" }, left);
        Assert.True(Directory.GetFiles(f.CacheDirectory).Sum(p => new FileInfo(p).Length) <= AppRecommend.MaxCacheBytes);
    }

    [Fact]
    public async Task A_cache_folder_that_links_out_of_the_data_folder_is_not_written()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var f = await PromoFixture.StartAsync();
        string outside = TestApp.NewDataDirectory();
        // The link takes the cache folder's place before the launch, so a picture written to the
        // cache path would land in the outside folder.
        Directory.CreateSymbolicLink(f.CacheDirectory, outside);
        f.Launch();
        f.Test.ExpectError("leads outside the data folder");
        f.StepUntilSettled();

        Assert.Single(f.Log, m => m.Level == LogLevel.Error && m.Text.Contains("leads outside the data folder"));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        // The refusal comes before any download, so no picture is even asked for.
        Assert.Equal(0, f.Server.Count("picture"));
    }

    [Fact]
    public async Task A_redirect_to_another_host_is_not_followed()
    {
        await using var f = await PromoFixture.StartAsync();
        // A second server on another host name that sends every picture on to the first one.
        using var mover = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        mover.Start();
        int moverPort = ((System.Net.IPEndPoint)mover.LocalEndpoint).Port;
        string promoPort = new Uri(f.Server.BaseUrl).Port.ToString();
        // The loop has no end of its own; disposing the listener when the test ends breaks the
        // pending accept, and the discarded task takes that exception with it.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                using var client = await mover.AcceptTcpClientAsync();
                var stream = client.GetStream();
                // Every request gets the same redirect, so its content does not matter and one
                // byte is enough to answer.
                await stream.ReadAtLeastAsync(new byte[4096], 1, throwOnEndOfStream: false);
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 302 Found\r\nLocation: http://localhost:{promoPort}/pictures/101/IPhoneSE.jpg\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
            }
        });
        // A handwritten list, because the picture address has to carry the second server's port.
        // It must be set before Launch, which asks for the list.
        f.Server.Catalog.RawListBody = "{\"msg\":\"ok\",\"status\":20000,\"data\":{\"url\":\"http://127.0.0.1:" + moverPort +
            "/pictures/\",\"status\":1,\"bg\":[\"IPad.jpg\",\"IPhoneSE.jpg\",\"IPhoneX.jpg\"],\"config\":[{\"name\":\"A\",\"click_url\":\"http://127.0.0.1/\",\"id\":\"101\"}]}}";
        f.Launch();
        f.Test.ExpectError("is not followed");
        // A picture that cannot be fetched is logged as an error, yet loading still completes.
        f.StepUntilLoaded();

        Assert.Single(f.Log, m => m.Level == LogLevel.Error && m.Text.Contains("to another host (localhost) is not followed"));
        Assert.Equal(0, f.Server.Count("picture"));
        Assert.False(File.Exists(Path.Combine(f.CacheDirectory, "101_IPhoneSE.jpg")));
    }

    // The promotion server sees the install's random identifier, never the computer's name.
    [Fact]
    public void The_device_identifier_is_the_installs_random_one()
    {
        // PromoFixture sets a fixed device identifier, so this test starts the game's own test app
        // to see the one an install receives.
        using var app = TowerRun.Game.Tests.Support.GameTestApp.Start(TestApp.NewDataDirectory(), scene: null);
        string id = app.App.Device.UniqueIdentifier;
        Assert.True(Guid.TryParseExact(id, "N", out _), id);
        Assert.NotEqual(Environment.MachineName, id);
        // The file holds the bare identifier; a line break or any other text around it would fail
        // the comparison.
        Assert.Equal(id, File.ReadAllText(Path.Combine(app.App.Folders.PersistentDataPath, TowerRun.Game.Clients.JsonLinesAttribution.InstallIdFile)));
    }
}
