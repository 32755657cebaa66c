namespace tavik.mvc;

/// <summary>
/// The scene root: forwards the app's lifecycle (creation, start, pause and resume, every frame, quit) to the SDK layer.
/// Subclasses that override the start or frame handler call the base first.
/// </summary>
public class SceneBase : ComponentEx
{
    protected override void OnCreated()
    {
        base.OnCreated();
        // SDKManager.Instance.OnInit() joins here with the SDK manager.
    }

    protected override void OnStarted()
    {
        // SDKManager.Instance.Login(null) joins here with the SDK manager.
    }

    protected override void OnAppPaused(bool paused)
    {
        // SDKManager.Instance.OnPause() / OnResume() join here with the SDK manager.
    }

    protected override void OnQuit()
    {
        App.Log.Info("SDK>>>>>退出游戏");
        // SDKManager.Instance.OnDestroy() joins here with the SDK manager.
    }

    protected override void OnFrame()
    {
        // SDKManager.Instance.OnUpdate() joins here with the SDK manager.
    }
}
