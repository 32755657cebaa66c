using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Support;

/// <summary>
/// A headless app with the game's content installed on a data folder (settings read from its "settings.json",
/// as the program does). <see cref="Relaunch"/> quits and starts again on the same folder.
/// </summary>
public sealed class GameTestApp : IDisposable
{
    public TestApp Test { get; }
    public App App => Test.App;
    public PreferenceStore Prefs => App.Preferences;
    public string DataDirectory => Test.DataDirectory;
    public string PersistentPath => App.Folders.PersistentDataPath;
    /// <summary>Every log line of this app, in order.</summary>
    public List<LogMessage> Log { get; } = new();

    GameTestApp(TestApp test)
    {
        Test = test;
        App.Log.MessageReceived += Log.Add;
        GameContent.Install(App, GameSettings.Load(Path.Combine(DataDirectory, GameSettings.FileName), App.Log));
    }

    /// <summary>Starts on a data folder (a fresh one when null) and opens a scene (none when null).</summary>
    public static GameTestApp Start(string dataDirectory = null, string scene = "1", Action<AppOptions> configure = null)
    {
        var app = new GameTestApp(TestApp.Start(dataDirectory, configure).AllowError(GameAnalytics.LogPrefix));
        if (scene != null) app.Open(scene);
        return app;
    }

    /// <summary>A fresh folder holding a copy of the shipped content, for a test to change.</summary>
    public static string CopyOfShippedContent()
    {
        string content = TestApp.NewDataDirectory();
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return content;
    }

    /// <summary>Opens a scene at once and runs the first frame, so its components have started.</summary>
    public void Open(string scene)
    {
        App.MakeCurrent();
        App.Scenes.OpenNow(scene);
        Step();
    }

    /// <summary>Quits and starts again on the same data folder (which the new app then owns).</summary>
    public GameTestApp Relaunch(string scene = "1", Action<AppOptions> configure = null)
    {
        var app = new GameTestApp(Test.Relaunch(configure));
        if (scene != null) app.Open(scene);
        return app;
    }

    /// <summary>Declares an error line this test causes on purpose; see <see cref="TestApp.ExpectError"/>.</summary>
    public GameTestApp ExpectError(string fragment)
    {
        Test.ExpectError(fragment);
        return this;
    }

    public void Step(int frames = 1) => Test.Step(frames);
    public int StepUntil(Func<bool> condition, int maxFrames, string what = null) => Test.StepUntil(condition, maxFrames, what);
    public void StepSeconds(float seconds) => Test.StepSeconds(seconds);

    /// <summary>A key pressed for one frame and released for the next, as a player taps it.</summary>
    public void TapKey(Keys key)
    {
        Test.Pointer.KeyDown(key);
        Step();
        Test.Pointer.KeyUp(key);
        Step();
    }

    /// <summary>Steps until the named scene is open.</summary>
    public void StepUntilScene(string scene, int maxFrames = 120) =>
        StepUntil(() => App.Scenes.ActiveScene.Name == scene, maxFrames, $"Scene '{scene}'");

    public string ActiveScene => App.Scenes.ActiveScene.Name;
    public GameManager Manager => GameManager.instance;

    public const string SaveFile = "gamedata.json";
    public string SavePath => Path.Combine(PersistentPath, SaveFile);

    /// <summary>Writes a save file as the game does: these values and the new-game ownership lists.</summary>
    public void WriteSave(int gold = 0, int level = 1, int total = 1, int cubeLevel = 0, int outLineLevel = 0)
    {
        App.MakeCurrent();
        var (cubes, roles) = NewGameLists();
        TavikUtil.Instance.WriteToPersistentData(SaveFile, new GameDataJson(gold, level, total, cubeLevel, outLineLevel, cubes, roles), false);
    }

    /// <summary>The ownership of a new game: item 1 of each list owned, 2 to 8 locked.</summary>
    public static (List<SKinJson> Cubes, List<SKinJson> Roles) NewGameLists()
    {
        var cubes = new List<SKinJson>();
        var roles = new List<SKinJson>();
        for (int n = 1; n <= 8; n++)
        {
            cubes.Add(new SKinJson(1, n, n != 1));
            roles.Add(new SKinJson(0, n, n != 1));
        }
        return (cubes, roles);
    }

    public GameDataJson ReadSave()
    {
        App.MakeCurrent();
        return TavikUtil.Instance.ReadFromPersistentData<GameDataJson>(SaveFile);
    }

    public bool Logged(LogLevel level, string fragment) => Log.Exists(m => m.Level == level && m.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Test.Dispose();
}
