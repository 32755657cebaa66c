using TowerRun.Engine.Scenes;
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;
using tavik;
using TowerRun.Game.Content.Props;

namespace TowerRun.Game.Content.Levels;

/// <summary>
/// Builds a level scene from its level file: the user interface skeleton and the screen roots, the game manager and
/// sound player, the runner, the track with its corner zones, the pieces and the finish staircase.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Builds the scene of a level number; a missing or invalid file falls back as the loader decides.</summary>
    public static void Build(int number)
    {
        var app = App.Current;
        var loaded = LevelLoader.Load(app, number);
        var ui = BuildUi();
        BuildManager(ui, MaxLevelNum);
        PauseMenuLayout.Build();
        OptionsViewLayout.Build();
        if (loaded == null) return;
        Build(loaded.Level, loaded.Layout, ui, LevelLook.ForGroup(LevelGroup.Of(app.Preferences, number, MaxLevelNum)));
    }

    /// <summary>Levels played in their fixed order before random levels begin.</summary>
    public const int MaxLevelNum = 30;

    /// <summary>The screen roots, in the order of the game manager's fields.</summary>
    public static readonly string[] ScreenNames = { "gameView", "passView", "overView", "rewardView", "setView", "offLineView" };

    /// <summary>What the level's runner and screens hang on.</summary>
    public sealed class UiParts
    {
        public RectTransform Canvas;
        public Camera UiCamera;
        public SceneObject[] Screens;
        public Image LoadingImg;
        public Template GoldPrefab;
    }

    public static RunnerRig Build(LevelFile level, TrackLayout layout, UiParts ui, LevelLook look)
    {
        var rig = RunnerRig.Build(null, Vector3.Zero, 0f, level.speed, ui.GoldPrefab);
        rig.Camera.Background = look.SkyTop;
        rig.Camera.Horizon = look.Horizon;
        rig.Camera.Stars = look.Stars;
        rig.Camera.Ground = look.Ground;
        var track = new SceneObject("Track").Transform;
        TrackBuilder.Build(track, level, layout, look);
        WatchFromRunner(track, rig.Controller.Transform);
        // Always on and never stepped: it lies below and beside the track, out of the window's reckoning.
        Scenery.Build(new SceneObject("World").Transform, layout, look);
        return rig;
    }

    // Pieces and props far from the runner are switched off, so a frame costs the same on a long level as on a short
    // one. The stairs hold the objects the finish looks up; they stay on.
    static void WatchFromRunner(Transform track, Transform runner)
    {
        var window = ActivationWindow.Of(track.SceneObject.App);
        window.Focus = runner;
        window.Ahead = VisibleAhead;
        for (int i = 0; i < track.ChildCount; i++)
        {
            var part = track.GetChild(i);
            if (part.SceneObject.Name == "Stairs") continue;
            if (part.SceneObject.Name != "Look") { window.Add(part.SceneObject); continue; }
            for (int k = 0; k < part.ChildCount; k++)
                if (!HoldsTag(part.GetChild(k), Tags.yuanhuan)) window.Add(part.GetChild(k).SceneObject);
        }
    }

    // The window reaches past where the renderer's fog hides the world (150 from the camera), so the track never ends
    // in view.
    const float VisibleAhead = 160f;

    // The ring over the stairs is looked up by its tag while the run goes on; it stays on like the stairs.
    static bool HoldsTag(Transform t, string tag)
    {
        if (t.SceneObject.CompareTag(tag)) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (HoldsTag(t.GetChild(i), tag)) return true;
        return false;
    }

    // User interface: canvas, event system, UI camera, the six screen roots and the gold counter.

    public static UiParts BuildUi()
    {
        var canvas = Ui.CreateCanvas("Canvas");
        canvas.SceneObject.AddComponent(new CanvasControl { canvas = canvas });
        Ui.CreateEventSystem();
        var uiCamera = new SceneObject("UICamera").AddComponent(new Camera { IsUiCamera = true, Depth = 1f });

        var screens = new SceneObject[ScreenNames.Length];
        for (int i = 0; i < screens.Length; i++)
        {
            var rt = Ui.Create(ScreenNames[i], canvas.Transform);
            rt.Stretch();
            screens[i] = rt.SceneObject;
        }

        // Every screen starts hidden; the home screen is shown once the game manager has seeded the store from
        // the save file (BuildManager), so nothing reads the progress before it is there.
        for (int i = 0; i < screens.Length; i++) screens[i].SetActive(false);
        GameViewLayout.Build((RectTransform)screens[0].Transform);
        screens[0].AddComponent<Options.HighContrastHud>();
        PassViewLayout.Build((RectTransform)screens[1].Transform, GoldIcon);
        OverViewLayout.Build((RectTransform)screens[2].Transform);
        RewardViewLayout.Build((RectTransform)screens[3].Transform, GoldIcon);
        SetViewLayout.Build((RectTransform)screens[4].Transform);
        OffLineLayout.Build((RectTransform)screens[5].Transform, GoldIcon);

        var loadingImg = PartPool.Image("loadingImg", canvas.Transform, null, Color.Black);
        loadingImg.RectTransform.Stretch();

        return new UiParts { Canvas = canvas.RectTransform, UiCamera = uiCamera, Screens = screens, LoadingImg = loadingImg, GoldPrefab = GoldIcon };
    }

    /// <summary>The coin icon that flies from a collected coin to the counter.</summary>
    public static readonly Template GoldIcon = new("goldPrefab", parent =>
    {
        var icon = PartPool.Image("goldPrefab", parent, Sprite.Icon("coin", IconGlyph.Coin, 70f), Palette.Gold);
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(70f, 70f);
        return icon.SceneObject;
    });

    /// <summary>The "+1" that pops up where a cube joins the tower.</summary>
    public static readonly Template ScorePopup = new("scorepopup", parent =>
    {
        var rt = OutlinedLabel("scorepopup", parent, new Vector2(160f, 90f), "+1", 64, Color.White, out _);
        rt.SceneObject.AddComponent<ScorePopupFollow>();
        return rt.SceneObject;
    });

    /// <summary>The multiplier a step pays, stamped over the tower as it lands ("x9"); the stamp writes its own number.</summary>
    public static readonly Template MultiplierStamp = new("stamp", parent =>
    {
        var rt = OutlinedLabel("stamp", parent, new Vector2(320f, 160f), "x1", 120, Palette.Gold, out var text);
        text.RaycastTarget = false;
        return rt.SceneObject;
    });

    // A template's root of the given size holding one centred, bold, outlined "label".
    static RectTransform OutlinedLabel(string name, Transform parent, Vector2 size, string value, int fontSize, Color color, out Text text)
    {
        var rt = PartPool.Rect(name, parent);
        rt.SizeDelta = size;
        text = PartPool.Text("label", rt, new Vector2(0.5f), Vector2.Zero, size, value, fontSize, color);
        text.Bold = true;
        text.Outline = true;
        return rt;
    }

    /// <summary>The score pop-up's growth: it swells past its size, then settles.</summary>
    public static AnimationCurve PopupCurve() => AnimationCurve.Smooth((0f, 0f), (0.5f, 0.7f), (0.8f, 1.12f), (1f, 1f));

    public static GameManager BuildManager(UiParts ui, int maxLevelNum)
    {
        // The manager lies on the canvas, so the score labels it pops up are drawn with the interface.
        var rt = Ui.Create("GameManager", ui.Canvas);
        rt.Stretch();
        var s = ui.Screens;
        var gm = rt.SceneObject.AddComponent(new GameManager
        {
            uiCamera = ui.UiCamera,
            scorepopup = ScorePopup,
            stamp = MultiplierStamp,
            scoreAnicurve = PopupCurve(),
            gameView = s[0], passView = s[1], overView = s[2], rewardView = s[3], setView = s[4], offLineView = s[5],
            loadingImg = ui.LoadingImg,
            maxLevelNum = maxLevelNum,
        });
        var audio = new SceneObject("AudioManager");
        var effects = audio.AddComponent<TowerRun.Engine.Audio.AudioSource>();
        var musicObject = new SceneObject("Music", audio.Transform);
        var music = musicObject.AddComponent(new TowerRun.Engine.Audio.AudioSource { Loop = true, Group = TowerRun.Engine.Audio.AudioGroup.Music });
        var player = musicObject.AddComponent(new MusicPlayer { source = music });
        audio.AddComponent(new AudioManager { audioSource = effects, bgmAudioSource = music, musicPlayer = player });
        ui.Screens[0].SetActive(true);
        return gm;
    }
}
