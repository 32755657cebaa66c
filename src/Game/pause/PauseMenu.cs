using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Pause;

/// <summary>
/// The pause menu of a level: it dims the game and stops game time through the time scale (its own pop-in runs on
/// real time), and offers Resume, Restart level, Settings, Options and Quit. Esc, P or the pad's Start open it during a run or on
/// the home screen (see <see cref="KeyControls"/>); so do losing the window's focus and minimising while a run is on. The app's own pause
/// and focus notices go to every component as before: the menu only listens.
/// </summary>
public sealed class PauseMenu : Component, IFrameHook
{
    static readonly AppStatic<PauseMenu> slot = new();

    /// <summary>The menu's root (dimming and panel); inactive while the game runs.</summary>
    public SceneObject view;
    public RectTransform panel;
    public Button resume, restart, settings, options, quit;

    public static PauseMenu instance
    {
        get => slot.Value;
        private set => slot.Value = value;
    }

    public const string OpenedLog = "Pause menu: open", ShownLog = "Pause menu: shown";

    public bool IsOpen { get; private set; }
    /// <summary>The settings screen is open from the menu; the menu comes back when it closes.</summary>
    public bool SettingsOpen { get; private set; }

    float savedTimeScale = 1f;
    bool runnerHeld;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
        resume?.OnClick.AddListener(Resume);
        restart?.OnClick.AddListener(RestartLevel);
        settings?.OnClick.AddListener(OpenSettings);
        options?.OnClick.AddListener(OpenOptions);
        quit?.OnClick.AddListener(Quit);
    }

    protected override void OnDestroyed()
    {
        // A scene that goes while paused must not leave the next one frozen.
        if (IsOpen || SettingsOpen) Time.TimeScale = savedTimeScale;
    }

    /// <summary>Stops game time and shows the menu; nothing when it is already open.</summary>
    public void Open()
    {
        if (IsOpen || SettingsOpen) return;
        IsOpen = true;
        savedTimeScale = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        Show();
        App.Log.Info(OpenedLog);
    }

    void Show()
    {
        if (settings != null) settings.SceneObject.SetActive(SettingsAvailable());
        PauseMenuLayout.Arrange(panel, resume, restart, settings, options, quit);
        view.SetActive(true);
        // The menu comes up by a key (or while the player was away), so its focus shows from the start.
        view.GetComponent<UiLayer>()?.FocusPrimary();
        Tweens.KillTweensOf(panel);
        panel.LocalScale = Vector3.One * 0.6f;
        panel.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(LogShown);
    }

    void LogShown() => App.Log.Info(ShownLog);

    /// <summary>Hides the menu and gives game time back.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        view.SetActive(false);
        Time.TimeScale = savedTimeScale;
        var pc = PlayerController.instance;
        if (runnerHeld && pc.IsAlive() && !pc.gameOverState) pc.state = GameState.Playing;
        runnerHeld = false;
    }

    /// <summary>Plays the level again from its saved values.</summary>
    public void RestartLevel()
    {
        Resume();
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.Restart();
    }

    // The settings screen runs on game time (its tweens and delays), so the clock runs while it is open and the
    // runner is held still instead.
    bool SettingsAvailable()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() && gm.setView.IsAlive() && gm.setView.Transform.ChildCount > 0;
    }

    public void OpenSettings()
    {
        if (!IsOpen || !SettingsAvailable()) return;
        var pc = PlayerController.instance;
        if (pc.IsAlive() && pc.state == GameState.Playing)
        {
            pc.state = GameState.Stop;
            runnerHeld = true;
        }
        IsOpen = false;
        SettingsOpen = true;
        view.SetActive(false);
        Time.TimeScale = savedTimeScale;
        GameManager.instance.ControlSetView(true);
    }

    /// <summary>Opens the options screen over the menu; the game stays paused beneath it.</summary>
    public void OpenOptions()
    {
        var view = Options.OptionsView.instance;
        if (IsOpen && view.IsAlive()) view.Open();
    }

    void SettingsBack()
    {
        if (!SettingsOpen) return;
        SettingsOpen = false;
        IsOpen = true;
        Time.TimeScale = 0f;
        Show();
    }

    public void Quit()
    {
        App.Log.Info("Pause menu: quit");
        App.RequestQuit();
    }

    public void OnFrame()
    {
        // The settings screen closes itself (its close button); the menu comes back when it has gone.
        var gm = GameManager.instance;
        if (SettingsOpen && (!gm.IsAlive() || !gm.setView.ActiveSelf)) SettingsBack();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) PauseIfRunning();
    }

    protected override void OnAppPaused(bool paused)
    {
        if (paused) PauseIfRunning();
    }

    void PauseIfRunning()
    {
        var pc = PlayerController.instance;
        if (pc.IsAlive() && pc.state == GameState.Playing && !pc.gameOverState) Open();
    }
}
