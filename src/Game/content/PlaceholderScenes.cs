using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content;

/// <summary>The shop scene until the shop is built: a camera and an empty canvas, so the flow can enter and leave it.</summary>
public static class PlaceholderScenes
{
    public static void BuildSkin()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        Ui.CreateCanvas("Canvas");
    }
}
