using System.Text.Json;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.UI;
using TowerRun.Game;

namespace TowerRun.Desktop;

/// <summary>
/// The state a run leaves, as JSON: the open scene and which screens were visible (taken before the quit
/// lifecycle tears the scene down), the runner's state when a level is open, and every preference (taken after it, so the values written at quit are in).
/// </summary>
public sealed class StateDump
{
    static readonly (string Name, Func<GameManager, SceneObject> Root)[] screens =
    {
        ("gameView", m => m.gameView), ("passView", m => m.passView), ("overView", m => m.overView),
        ("rewardView", m => m.rewardView), ("setView", m => m.setView), ("offLineView", m => m.offLineView),
    };

    string scene;
    /// <summary>"SCENE/SCREEN" when the screen on top took input at the end of the run, else null.</summary>
    string readyForInput;
    readonly List<(string Name, bool Visible)> visible = new();
    /// <summary>The steered object's sideways offset under the runner root, whether it runs, and the tower's cubes.</summary>
    (float SteeredX, GameState State, int Cubes)? runner;
    /// <summary>The amount the offline earnings popup offers, while it is open.</summary>
    string offlineAmount;

    public static StateDump Capture(App app)
    {
        var dump = new StateDump { scene = app.Scenes.ActiveScene.Name, readyForInput = InputReadiness.Of(app)?.ReadyScreen };
        var manager = GameManager.instance;
        if (manager.IsAlive() && manager.SceneObject.Scene == app.Scenes.ActiveScene)
            foreach (var (name, root) in screens)
                dump.visible.Add((name, root(manager).IsAlive() && root(manager).ActiveInHierarchy));
        if (manager.IsAlive() && manager.offLineView.IsAlive() && manager.offLineView.ActiveInHierarchy)
            dump.offlineAmount = manager.offLineView.GetComponent<OffLine>()?.jinbi?.Value;
        var player = PlayerController.instance;
        if (player.IsAlive() && player.SceneObject.Scene == app.Scenes.ActiveScene)
        {
            var tower = TowerBuilder.instance;
            dump.runner = (player.Transform.LocalPosition.X, player.state, tower.IsAlive() ? tower.cubeNum : 0);
        }
        return dump;
    }

    public void Write(string path, PreferenceStore prefs)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            if (readyForInput != null) w.WriteString("readyForInput", readyForInput);
            else w.WriteNull("readyForInput");
            w.WriteStartObject("screens");
            foreach (var (name, shown) in visible) w.WriteBoolean(name, shown);
            w.WriteEndObject();
            if (offlineAmount != null)
            {
                w.WriteStartObject("offline");
                w.WriteString("amount", offlineAmount);
                w.WriteEndObject();
            }
            if (runner is var (x, state, cubes))
            {
                w.WriteStartObject("runner");
                w.WriteNumber("steeredX", x);
                w.WriteString("state", state.ToString());
                w.WriteNumber("cubes", cubes);
                w.WriteEndObject();
            }
            w.WriteStartObject("preferences");
            var keys = new List<string>(prefs.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                switch (prefs.GetValue(key))
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case string s: w.WriteString(key, s); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(path, ms.ToArray());
    }
}
