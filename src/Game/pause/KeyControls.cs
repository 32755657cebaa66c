using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Pause;

/// <summary>
/// The keyboard's and the pad's buttons in a level (steering needs nothing here: the keys drive the pointer).
/// Pause (Esc, P, Start) opens the pause menu or resumes; back (pad B) closes the settings screen or the menu;
/// confirm (Space, Enter, pad A) starts the run while the home controls show, otherwise presses the visible
/// screen's primary button, and without one touches the playfield as a press would.
/// </summary>
public sealed class KeyControls : Component, IFrameHook
{
    public PauseMenu menu;

    public void OnFrame()
    {
        // Keys typed into a text field (the feedback form) are text, not commands.
        if (TextField.AnyHasFocus) return;
        var c = App.Controls;
        if (c.PausePressed) Pause();
        else if (c.BackPressed) Back();
        else if (c.ConfirmPressed) Confirm();
    }

    void Pause()
    {
        if (menu.SettingsOpen) menu.CloseSettings();
        else if (menu.IsOpen) menu.Resume();
        else menu.Open();
    }

    void Back()
    {
        if (menu.SettingsOpen) menu.CloseSettings();
        else if (menu.IsOpen) menu.Resume();
    }

    void Confirm()
    {
        var primary = UiSystem.Of(App).VisiblePrimaryButton();
        var home = RunnerLinks.HomeScreen();
        // The home screen's own buttons lead elsewhere (next level, shop): there the key starts the run.
        bool homeControls = home != null && home.bottom.IsAlive() && home.bottom.ActiveInHierarchy;
        if (primary != null && !(homeControls && primary.Transform.IsChildOf(home.Transform))) primary.Submit();
        else App.Pointer.Tap();
    }
}
