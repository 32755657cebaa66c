using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Pause;

/// <summary>
/// The keyboard's and the pad's buttons (steering needs nothing here: the keys drive the pointer), one rule over the
/// topmost layer (<see cref="UiSystem.TopLayer"/>: an ad, a prompt, a popup, the leaderboard, settings, the shop,
/// the pause menu, a result screen): pause (Esc, P, Start) and back (pad B) leave it the way it allows, confirm
/// (Space, Enter, pad A) presses its focused or primary button, the arrows move its focus. With no layer shown, pause
/// opens the pause menu during a run or on the home screen; on the home screen up and down move a focus over its
/// buttons, which confirm then presses; else confirm starts the run or touches the playfield.
/// </summary>
public sealed class KeyControls : Component, IFrameHook
{
    /// <summary>The level's pause menu; null in a scene without one (the shop).</summary>
    public PauseMenu menu;

    public void OnFrame()
    {
        // Keys typed into a text field (the feedback form) are text, not commands.
        if (TextField.AnyHasFocus) return;
        // The options screen reads its own keys (and the one that closed it is spent).
        if (Options.OptionsView.TakesKeys(App)) return;
        var c = App.Controls;
        var top = UiSystem.Of(App).TopLayer();
        // Left and right step too where a layer is up (a grid of cells reads across). With no layer up, up and down
        // reach the home screen's buttons (left and right steer there).
        int step = c.FocusStep != 0 ? c.FocusStep : top != null && c.LeftPressed ? -1 : top != null && c.RightPressed ? 1 : 0;
        if (step != 0) (top ?? HomeKeys())?.MoveFocus(step);
        if (c.PausePressed)
        {
            if (top != null) top.GoBack();
            else if (menu != null && CanPause()) menu.Open();
        }
        else if (c.BackPressed) top?.GoBack();
        else if (c.ConfirmPressed)
        {
            if (top != null) top.Confirm();
            else if (HomeKeys() is { Focused: { } button } home)
            {
                // Pressed once, the focus goes: the next confirm starts the run, as the home screen's hint says.
                button.Submit();
                home.ClearFocus();
            }
            else App.Pointer.Tap();
        }
    }

    // During a run, or on the home screen before it.
    static bool CanPause()
    {
        var pc = PlayerController.instance;
        if (pc.IsAlive() && pc.state == GameState.Playing && !pc.gameOverState) return true;
        return OnHomeScreen(out _);
    }

    // The home screen's focus, while it shows (looked up only when a key asks for it).
    static UiLayer HomeKeys() => OnHomeScreen(out var view) ? view.keys : null;

    // Before the run: the home screen's bottom group shows.
    static bool OnHomeScreen(out GameView view)
    {
        view = RunnerLinks.HomeScreen();
        return view != null && view.bottom.IsAlive() && view.bottom.ActiveInHierarchy;
    }
}
