using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content;

/// <summary>
/// Minimal scenes until real levels exist: what the game manager needs to run the flow end to end
/// (cameras, the screen roots, the pop-up template), and an empty shop scene.
/// </summary>
public static class PlaceholderScenes
{
    /// <summary>Levels played in their fixed order before random levels begin.</summary>
    public const int MaxLevelNum = 30;

    public static readonly string[] ScreenNames = { "gameView", "passView", "overView", "rewardView", "setView", "offLineView" };

    public static void BuildLevel(int level)
    {
        var mainCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.LocalPosition = new Vector3(0f, 8f, -10f);
        mainCamera.AddComponent<Camera>();
        var uiCamera = new SceneObject("UICamera").AddComponent(new Camera { IsUiCamera = true, Depth = 1f });

        var canvas = new SceneObject("Canvas");
        var screens = new SceneObject[ScreenNames.Length];
        for (int i = 0; i < screens.Length; i++)
        {
            screens[i] = new SceneObject(ScreenNames[i], canvas.Transform);
            // Only the home screen lies over a freshly loaded level.
            screens[i].SetActive(i == 0);
        }

        new SceneObject("GameManager").AddComponent(new GameManager
        {
            uiCamera = uiCamera,
            scorepopup = ScorePopup,
            gameView = screens[0],
            passView = screens[1],
            overView = screens[2],
            rewardView = screens[3],
            setView = screens[4],
            offLineView = screens[5],
            maxLevelNum = MaxLevelNum,
        });
        new SceneObject("Level " + level);
    }

    public static void BuildSkin()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        new SceneObject("Canvas");
    }

    static readonly Template ScorePopup = new("scorepopup", parent =>
    {
        var root = new SceneObject("scorepopup", parent);
        new SceneObject("label", root.Transform);
        return root;
    });
}
