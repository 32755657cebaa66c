using System.Collections;
using System.Text.Json;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Timing;
using TowerRun.Engine.UI;

namespace tavik.sdk.Recommend;

/// <summary>
/// Cross-promotion: fetches the list of promoted apps at start, caches one picture per app for this screen shape
/// in the "Cahce" folder, and on request shows one panel at a time, rotating through the list.
/// Lives across scene loads; there is one per app.
/// </summary>
public sealed class AppRecommend : Component
{
    public const string CacheFolder = "Cahce";
    public const string RecommendRequestedKey = FrameworkPrefKeys.RecommendRequested;
    public const string RecommendTimesKey = FrameworkPrefKeys.RecommendTimes;
    public const int SuccessStatus = 20000;
    public const int ListLimitBytes = 256 * 1024;
    public const int PictureLimitBytes = 8 * 1024 * 1024;
    /// <summary>The server decides what is promoted, not how much of the disk it takes.</summary>
    public const int MaxApps = 20;
    public const long MaxCacheBytes = 64L * 1024 * 1024;
    public static readonly TimeSpan ListTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(30);
    public const float NetworkRetrySeconds = 60f;

    static readonly AppStatic<AppRecommend> slot = new();
    public static AppRecommend Instance { get => slot.Value; private set => slot.Value = value; }

    /// <summary>This game's key at the cross-promotion server.</summary>
    public string appKey;
    /// <summary>The server's base address (a deployment setting); null or empty when none is set up.</summary>
    public string serverUrl;
    public Platform platform;
    public RecommendData recommendData;
    public AppData appData;
    public bool isLoaded;
    public readonly List<string> fileNames = new();
    public bool isShow;
    public bool isClick;
    public bool hasRequest;
    public UIRecommend uiRecommend;
    Action<RecommendResult> _callback;
    public int recommendIndex;
    public int showTimes;

    /// <summary>The panel's result handler, made once.</summary>
    Action<RecommendResult> resultHandler;

    /// <summary>Builds the component with its panel on an object that survives scene loads.</summary>
    public static AppRecommend Create(string appKey, string serverUrl)
    {
        var root = new SceneObject("AppRecommend");
        UIRecommend.Build(root.Transform);
        SceneObject.DontDestroyOnLoad(root);
        return root.AddComponent(new AppRecommend { appKey = appKey, serverUrl = serverUrl });
    }

    protected override void OnCreated()
    {
        Instance = this;
        isLoaded = false;
        SceneObject.DontDestroyOnLoad(SceneObject);
        uiRecommend = GetComponentInChildren<UIRecommend>(includeInactive: true);
        resultHandler = RecommendCallback;
        App.Preferences.SetInt(RecommendTimesKey, 0);
        showTimes = App.Preferences.GetInt(RecommendTimesKey);
        // Only iPhones and Android devices have store pages of their own; the server takes "ios" for the rest.
        platform = OperatingSystem.IsAndroid() ? Platform.android : Platform.ios;
    }

    bool loadingStarted;

    protected override void OnEnabled()
    {
        if (loadingStarted) return;
        loadingStarted = true;
        StartSequence(Load());
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    IEnumerator Load()
    {
        if (!Util.HasNetwork())
        {
            yield return Wait.Seconds(NetworkRetrySeconds);
            StartSequence(Load());
            yield break;
        }

        string listUrl = ListAddress();
        if (listUrl == null)
        {
            // Not set up is a deployment choice (most desktop installs have no server), not a failure: the same
            // line, for information.
            App.Log.Info("数据获取失败:" + $"no cross-promotion server is set up (setting \"{GameSettings.PromoServerKey}\" or --promo-server), or it is not an http(s) address: '{serverUrl}'");
            yield break;
        }
        var list = WebOperation.Get(listUrl, ListLimitBytes, ListTimeout);
        yield return list;
        if (list.Error != null)
        {
            App.Log.Error("数据获取失败:" + list.Error);
            yield break;
        }

        RecommendData answer;
        try { answer = JsonSerializer.Deserialize(list.Bytes, RecommendJsonContext.Default.RecommendData); }
        catch (JsonException e)
        {
            App.Log.Error("数据获取失败:" + $"the answer is not the list's JSON ({e.Message})");
            yield break;
        }
        recommendData = answer;
        if (answer == null || answer.status != SuccessStatus || answer.data == null || answer.data.status == 0)
        {
            App.Log.Error(answer?.msg ?? "the cross-promotion answer is empty");
            yield break;
        }

        appData = answer.data;
        var device = Util.GetDevice();
        int bgIndex = Util.BackgroundIndex(device);
        string picture = appData.bg != null && bgIndex < appData.bg.Count ? appData.bg[bgIndex] : null;
        if (string.IsNullOrEmpty(picture))
        {
            App.Log.Error($"{answer.msg} (the answer has no picture name for {device})");
            yield break;
        }

        // Only entries whose id can name a cache file are kept, so the lists below stay index for index.
        var accepted = new List<AppConfig>();
        foreach (var entry in appData.config ?? new List<AppConfig>())
        {
            if (accepted.Count == MaxApps)
            {
                App.Log.Warning($"Cross-promotion: the answer lists {appData.config.Count} apps; the first {MaxApps} are used.");
                break;
            }
            if (entry != null && Util.IsPlainId(entry.id)) accepted.Add(entry);
            else App.Log.Warning($"Cross-promotion entry skipped: its id '{entry?.id}' is not made of letters, digits, '-' and '_' only.");
        }
        appData.config = accepted;

        string cache = CacheRoot();
        if (!OutputGuard.IsInside(cache, App.Folders.DataDirectory))
        {
            App.Log.Error("图片下载失败:" + $"the picture cache {cache} leads outside the data folder (a link?); no pictures are kept");
            yield break;
        }
        // One program per data folder: a temporary file here was left by a run that died while downloading.
        AtomicFile.RemoveStaleTemporaryFiles(cache);

        fileNames.Clear();
        foreach (var entry in accepted)
        {
            string cacheName = entry.id + "_" + device;
            fileNames.Add(cacheName);
            string path = GetFilePath(cacheName + ".jpg", CacheFolder);
            if (CheckIsExitFile(path))
            {
                App.Log.Info("图片" + cacheName + "已存在，无需再次下载！");
                continue;
            }
            yield return Download(appData.url + entry.id + "/" + picture, path);
        }

        isLoaded = true;
        App.Log.Info("初始化完成！");
        if (hasRequest) ShowRecommend(_callback);
    }

    IEnumerator Download(string address, string path)
    {
        App.Log.Info("开始下载图片：" + address);
        if (!WebAddress.IsHttp(address))
        {
            App.Log.Error("图片下载失败:" + $"not an http(s) address: '{address}'");
            yield break;
        }
        var request = WebOperation.Get(address, PictureLimitBytes, PictureTimeout);
        yield return request;
        if (request.Error != null)
        {
            App.Log.Error("图片下载失败:" + request.Error);
            yield break;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, request.Bytes);
            App.Log.Info("图片下载成功：" + address);
            TrimCache(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Error("图片下载失败:" + $"the picture could not be written to {path} ({e.Message})");
        }
    }

    /// <summary>The list request's address with the values escaped (plain keys and ids reach the server unchanged), or null without a usable server.</summary>
    string ListAddress()
    {
        if (!WebAddress.IsHttp(serverUrl)) return null;
        return serverUrl.TrimEnd('/') + "/referral/list?appkey=" + Uri.EscapeDataString(appKey ?? "")
            + "&p=" + Uri.EscapeDataString(platform.ToString())
            + "&uuid=" + Uri.EscapeDataString(App.Device.UniqueIdentifier ?? "");
    }

    /// <summary>Asks for a panel; the callback hears <see cref="RecommendResult.none"/> when there is none to show yet.</summary>
    public void ShowRecommend(Action<RecommendResult> callback)
    {
        if (isClick)
        {
            uiRecommend.CloseRecommend();
            isClick = false;
            return;
        }
        if (isShow || App.Preferences.GetInt(RecommendRequestedKey, 0) == 0)
        {
            // The first request of an install (the focus at start-up) never shows a panel.
            App.Preferences.SetInt(RecommendRequestedKey, 1);
            return;
        }
        _callback = callback;
        if (!isLoaded)
        {
            callback?.Invoke(RecommendResult.none);
            hasRequest = true;
            return;
        }
        if (fileNames.Count == 0)
        {
            hasRequest = false;
            callback?.Invoke(RecommendResult.none);
            return;
        }

        recommendIndex = showTimes < 5 ? 0 : showTimes / 5;
        if (recommendIndex >= fileNames.Count) recommendIndex %= fileNames.Count;
        showTimes++;

        var tex = GetTexture(GetFilePath(fileNames[recommendIndex] + ".jpg", CacheFolder));
        if (tex == null)
        {
            hasRequest = false;
            callback?.Invoke(RecommendResult.none);
            return;
        }
        uiRecommend.Init(tex, appData.config[recommendIndex].click_url, callback, resultHandler);
        isShow = true;
        hasRequest = false;
    }

    /// <summary>The panel's result handler: a click moves the rotation to the next app; show and click are reported to the server.</summary>
    public void RecommendCallback(RecommendResult result)
    {
        switch (result)
        {
            case RecommendResult.click:
                isClick = true;
                showTimes = showTimes + 5 - showTimes % 5;
                SendStatistics("click");
                break;
            case RecommendResult.close:
                isShow = false;
                break;
            case RecommendResult.show:
                SendStatistics("show");
                break;
        }
    }

    void SendStatistics(string kind)
    {
        if (!WebAddress.IsHttp(serverUrl) || appData?.config == null || recommendIndex >= appData.config.Count) return;
        var fields = new[]
        {
            new KeyValuePair<string, string>("appkey", appKey ?? ""),
            // The entry on screen, so shows and clicks count for the app they were about.
            new KeyValuePair<string, string>("rkey", appData.config[recommendIndex].id),
            new KeyValuePair<string, string>("p", platform.ToString()),
            new KeyValuePair<string, string>("uuid", App.Device.UniqueIdentifier ?? ""),
            new KeyValuePair<string, string>("t", kind),
        };
        StartSequence(PostStatistics(WebOperation.PostForm(serverUrl.TrimEnd('/') + "/referral/statistics", fields, ListLimitBytes, ListTimeout)));
    }

    IEnumerator PostStatistics(WebOperation post)
    {
        yield return post;
        if (post.Error == null) App.Log.Info("请求成功:" + post.Text);
        else App.Log.Error("请求失败:" + post.Error);
    }

    string CacheRoot() => Path.Combine(Path.GetDirectoryName(App.Folders.PersistentDataPath) ?? App.Folders.DataDirectory, CacheFolder);

    // Oldest pictures go first once the cache holds more than its limit; the one just written stays.
    void TrimCache(string kept)
    {
        var files = new DirectoryInfo(Path.GetDirectoryName(kept)!).GetFiles("*.jpg");
        long total = 0;
        foreach (var f in files) total += f.Length;
        if (total <= MaxCacheBytes) return;
        Array.Sort(files, (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        foreach (var f in files)
        {
            if (total <= MaxCacheBytes) break;
            if (f.FullName == kept) continue;
            total -= f.Length;
            f.Delete();
        }
    }

    /// <summary>The path of a file inside the cache folder named <paramref name="rootName"/>, beside the persistent data folder; the folder is made when missing.</summary>
    public string GetFilePath(string filename, string rootName)
    {
        string root = Path.Combine(Path.GetDirectoryName(App.Folders.PersistentDataPath) ?? App.Folders.DataDirectory, rootName);
        Directory.CreateDirectory(root);
        string full = Path.GetFullPath(Path.Combine(root, filename));
        if (Path.GetDirectoryName(full) != Path.GetFullPath(root))
            throw new ArgumentException($"'{filename}' is not a plain file name.", nameof(filename));
        return full;
    }

    /// <summary>The JPEG at <paramref name="path"/> as a picture; null when the file is missing, too large or does not decode.</summary>
    public Sprite GetTexture(string path)
    {
        byte[] bytes = ReadFile(path);
        if (bytes == null) return null;
        string name = "recommend/" + Path.GetFileNameWithoutExtension(path);
        var data = App.Textures.Get(name);
        if (data == null)
        {
            data = StbImageDecoder.ForCurrentApp().Decode(name, bytes);
            if (data == null)
            {
                App.Log.Error($"The cross-promotion picture {path} does not decode; no panel is shown.");
                return null;
            }
            App.Textures.Add(data);
        }
        return Sprite.FromTexture(name, name, new System.Numerics.Vector2(data.Width, data.Height));
    }

    /// <summary>A whole file as bytes; null when it is missing, not a regular file or larger than a picture may be.</summary>
    public byte[] ReadFile(string filePath)
    {
        try
        {
            return LimitedFile.ReadAllBytes(filePath, PictureLimitBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or FileRejectedException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Error($"Cross-promotion picture {filePath} could not be read ({e.Message}).");
            return null;
        }
    }

    public bool CheckIsExitFile(string filePath) => File.Exists(filePath);
}
