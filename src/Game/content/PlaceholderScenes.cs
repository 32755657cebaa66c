using System.Numerics;
using TowerRun.Engine.Animation;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content;

/// <summary>
/// Minimal scenes until real levels exist: what the game manager needs to run the flow end to end
/// (cameras, the screen roots, the loading overlay, the pop-up template), and an empty shop scene.
/// </summary>
public static class PlaceholderScenes
{
    /// <summary>Levels played in their fixed order before random levels begin.</summary>
    public const int MaxLevelNum = 30;

    static readonly string[] screenNames = { "gameView", "passView", "overView", "rewardView", "setView", "offLineView" };

    public static void BuildLevel(int level)
    {
        var mainCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.LocalPosition = new Vector3(0f, 8f, -10f);
        mainCamera.AddComponent<Camera>();
        var uiCamera = new SceneObject("UICamera").AddComponent(new Camera { IsUiCamera = true, Depth = 1f });

        var canvas = Ui.CreateCanvas("Canvas").Transform;
        var screens = new SceneObject[screenNames.Length];
        for (int i = 0; i < screens.Length; i++)
        {
            var rt = Ui.Create(screenNames[i], canvas);
            rt.Stretch();
            screens[i] = rt.SceneObject;
        }
        var amount = Ui.Create("jinbi", screens[5].Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f));
        screens[5].AddComponent(new OffLine { jinbi = amount.AddText("0", 80, Color.White) });
        // Only the home screen lies over a freshly loaded level.
        for (int i = 1; i < screens.Length; i++) screens[i].SetActive(false);

        var overlay = Ui.Create("loadingImg", canvas);
        overlay.Stretch();
        var loadingImg = overlay.AddImage(null, Color.Black);

        new SceneObject("GameManager").AddComponent(new GameManager
        {
            uiCamera = uiCamera,
            scorepopup = scorePopup,
            scoreAnicurve = AnimationCurve.Linear((0f, 0f), (1f, 1f)),
            gameView = screens[0],
            passView = screens[1],
            overView = screens[2],
            rewardView = screens[3],
            setView = screens[4],
            offLineView = screens[5],
            loadingImg = loadingImg,
            maxLevelNum = MaxLevelNum,
        });
        new SceneObject("Level " + level);
    }

    public static void BuildSkin()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        Ui.CreateCanvas("Canvas");
    }

    static readonly Template scorePopup = new("scorepopup", parent =>
    {
        var root = new SceneObject("scorepopup", parent);
        new SceneObject("label", root.Transform);
        return root;
    });
}
