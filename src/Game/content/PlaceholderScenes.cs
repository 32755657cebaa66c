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

    /// <summary>The screen roots under the canvas, in the order of the game manager's fields.</summary>
    public static readonly string[] ScreenNames = { "gameView", "passView", "overView", "rewardView", "setView", "offLineView" };

    public static void BuildLevel(int level)
    {
        var mainCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.LocalPosition = new Vector3(0f, 8f, -10f);
        mainCamera.AddComponent<Camera>();
        var uiCamera = new SceneObject("UICamera").AddComponent(new Camera { IsUiCamera = true, Depth = 1f });

        var canvas = Ui.CreateCanvas("Canvas").Transform;
        var screens = new SceneObject[ScreenNames.Length];
        for (int i = 0; i < screens.Length; i++)
        {
            var rt = Ui.Create(ScreenNames[i], canvas);
            rt.Stretch();
            screens[i] = rt.SceneObject;
        }
        AddOffLineAmount(screens[5]);
        // Only the home screen lies over a freshly loaded level.
        for (int i = 1; i < screens.Length; i++) screens[i].SetActive(false);
        var loadingImg = AddLoadingOverlay(canvas);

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

    /// <summary>The black full-screen overlay of level loads, drawn over everything else on the canvas (build it last).</summary>
    public static Image AddLoadingOverlay(Transform canvas)
    {
        var overlay = Ui.Create("loadingImg", canvas);
        overlay.Stretch();
        return overlay.AddImage(null, Color.Black);
    }

    /// <summary>The offline earnings screen's amount text, which the game manager writes when it opens the screen.</summary>
    public static OffLine AddOffLineAmount(SceneObject offLineView)
    {
        var amount = Ui.Create("jinbi", offLineView.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f));
        return offLineView.AddComponent(new OffLine { jinbi = amount.AddText("0", 80, Color.White) });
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
