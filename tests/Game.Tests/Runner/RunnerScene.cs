using System.Numerics;
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Platform;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Runner;

/// <summary>
/// A level scene built in the test: the interface skeleton, the game manager (kept on this scene), the runner and a
/// long straight floor, plus whatever the test lays on the track. Effects and sounds are recorded.
/// </summary>
public sealed class RunnerScene : IDisposable
{
    public const string SceneName = "runner-test";

    public GameTestApp Game { get; }
    public RunnerRig Rig { get; private set; }
    public RecordingAudioBackend Audio { get; } = new();
    /// <summary>Effect copies made so far, by resource path.</summary>
    public Dictionary<string, int> Effects { get; } = new();

    public App App => Game.App;
    public PlayerController Controller => Rig.Controller;
    public TowerBuilder Tower => Rig.Tower;
    public GameManager Manager => GameManager.instance;
    public int Cubes => Tower.Transform.ChildCount;

    RunnerScene(GameTestApp game) => Game = game;

    /// <param name="track">Lays pieces on the track (x sideways, z forward from the start; the surface at y −0.5).</param>
    /// <param name="beforeStart">Runs after the scene is built and before its components start (preferences the start reads).</param>
    /// <param name="floor">Lay one long floor slab (false: the track action lays its own).</param>
    public static RunnerScene Start(Action<Transform> track = null, float speed = 10f, Action<PreferenceStore> beforeStart = null, bool floor = true)
    {
        var scene = new RunnerScene(GameTestApp.Start(scene: null));
        scene.Install(track, speed, floor);
        scene.App.Scenes.OpenNow(SceneName);
        beforeStart?.Invoke(scene.App.Preferences);
        scene.Game.Step();
        // The level's black overlay fades first; until then presses land on it.
        scene.StepUntil(() => !scene.Manager.loadingImg.SceneObject.ActiveSelf, 60, "overlay hidden");
        return scene;
    }

    void Install(Action<Transform> track, float speed, bool floor)
    {
        AudioSystem.Of(App).Backend = Audio;
        foreach (var path in new[] { "effects/cfk_fk", "effects/cfk_jin", "effects/cfk_xitie", "effects/cfk_fkyj", "effects/cfk_sdx" })
        {
            string p = path;
            Effects[p] = 0;
            App.Resources.Register(p, new Template(p, parent =>
            {
                Effects[p]++;
                return new SceneObject(p, parent);
            }));
        }
        App.Scenes.Register(SceneName, _ =>
        {
            var ui = LevelSceneBuilder.BuildUi();
            LevelSceneBuilder.BuildManager(ui, 30).isText = true;
            Rig = RunnerRig.Build(null, Vector3.Zero, 0f, speed, ui.GoldPrefab);
            var t = new SceneObject("Track").Transform;
            if (floor) TrackPieces.Floor(t, -10f, 400f);
            track?.Invoke(t);
        });
    }

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);
    public int StepUntil(Func<bool> condition, int maxFrames, string what = null) => Game.StepUntil(condition, maxFrames, what);

    /// <summary>Presses the pointer in the middle of the screen (starts the run) and releases it a frame later.</summary>
    public void Tap()
    {
        Game.Test.Pointer.Press(new Vector2(App.Device.ScreenWidth / 2f, App.Device.ScreenHeight / 2f));
        Step();
        Game.Test.Pointer.Release();
        Step();
    }

    public static SceneObject Wall(Transform track, float z, int height, int width = 5) => TrackPieces.Wall(track, 0f, z, width, height);

    /// <summary>A floor from the start to <paramref name="z"/>, a hole of <paramref name="length"/>, and floor again after it.</summary>
    public static void FloorWithGap(Transform track, float z, float length)
    {
        TrackPieces.Floor(track, -10f, z);
        TrackPieces.Gap(track, z, length);
        TrackPieces.Floor(track, z + length, 400f);
    }

    public void Dispose() => Game.Dispose();
}
