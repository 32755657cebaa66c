using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;
using TowerRun.Engine.Tweening;

namespace TowerRun.Engine.UI;

/// <summary>
/// Says when the screen on top takes input: no scene is loading and no finite tween moves or fades something the
/// pointer can hit (a loading overlay fading out swallows every press until it is gone). Checked after each frame;
/// each time a screen becomes ready, one information line names it: "ready for input: SCENE/SCREEN". The screen is
/// the frontmost part of the frontmost canvas the pointer can reach.
/// </summary>
public sealed class InputReadiness : IFrameSystem
{
    public const string Log = "ready for input:";

    readonly App app;
    readonly UiSystem ui;
    SceneObject readyScreen;
    Scenes.Scene readyScene;

    /// <summary>After tweens and the frame's last calls, so what the frame started or finished counts.</summary>
    public int Order => 1000;

    InputReadiness(App app, UiSystem ui)
    {
        this.app = app;
        this.ui = ui;
    }

    internal static void Install(App app, UiSystem ui) => app.AddSystem(new InputReadiness(app, ui));

    public static InputReadiness Of(App app) => app.GetSystem<InputReadiness>();

    /// <summary>"SCENE/SCREEN" while the screen on top takes input, else null.</summary>
    public string ReadyScreen => readyScreen == null ? null : Name(readyScene, readyScreen);

    public void AfterFrame(GameTime time)
    {
        var screen = app.Scenes.IsLoading || Tweens.AnyPlaying(app, BlocksPointer) ? null : ui.FrontScreen();
        var scene = app.Scenes.ActiveScene;
        if (screen == readyScreen && scene == readyScene) return;
        readyScreen = screen;
        readyScene = scene;
        if (screen != null) app.Log.Info($"{Log} {Name(scene, screen)}");
    }

    static string Name(Scenes.Scene scene, SceneObject screen) => $"{scene.Name}/{screen.Name}";

    // A tween blocks while what it changes is on screen and holds something the pointer can hit.
    static readonly Func<SceneObject, bool> BlocksPointer = o => o.ActiveInHierarchy && o.Transform is RectTransform rt && UiSystem.HoldsRaycastTarget(rt);

    public void Shutdown()
    {
        readyScreen = null;
        readyScene = null;
    }
}
