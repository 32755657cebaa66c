using TowerRun.Engine.Core;
using tavik.sdk;

namespace tavik.mvc;

/// <summary>
/// The scene root: forwards the app's lifecycle (creation, start, pause and resume, every frame, quit) to the SDK layer.
/// Subclasses that override the start or frame handler call the base first.
/// </summary>
public class SceneBase : ComponentEx, IFrameHook
{
    protected override void OnCreated()
    {
        base.OnCreated();
        SDKManager.Instance.OnInit();
    }

    protected override void OnStarted() => SDKManager.Instance.Login(null);

    protected override void OnAppPaused(bool paused)
    {
        if (paused) SDKManager.Instance.OnPause();
        else SDKManager.Instance.OnResume();
    }

    protected override void OnQuit() => ShutDownSdk();

    public virtual void OnFrame() => SDKManager.Instance.OnUpdate();

    /// <summary>The scene root's quit step: the SDK manager's shut-down fan-out (terminate event, launch counter, log file).</summary>
    protected void ShutDownSdk()
    {
        App.Log.Info("SDK>>>>>退出游戏");
        SDKManager.Instance.OnDestroy();
    }
}
