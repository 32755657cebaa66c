/*
 * Exercises the settings screen through taps and simulated time: its sound and vibration switches,
 * the leaderboard button and closing. OpenSettings starts a game, stores both switches, opens
 * scene 1 and taps the settings button; the tests then reach the controls through View. The
 * preferences store 0 for on and 1 for off, while the audio manager holds plain booleans.
 */
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Screens;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Framework.Settings;

/// <summary>The settings screen of a level, opened from the home screen's settings button.</summary>
public sealed class SetViewTests
{
    static GameTestApp OpenSettings(int sound = 0, int shock = 0)
    {
        // Starting without a scene leaves room to store the switches first, so the view finds them
        // when the scene opens.
        var game = GameTestApp.Start(scene: null);
        game.Prefs.SetInt(PrefKeys.isSoundEnabled, sound);
        game.Prefs.SetInt(PrefKeys.isShockEnabled, shock);
        game.Open("1");
        game.StepSeconds(0.5f);
        Pointer.Tap(game, game.App.Scenes.FindObject("set").Transform);
        game.StepSeconds(0.8f);
        Assert.True(game.Manager.setView.ActiveInHierarchy);
        return game;
    }

    static SetView View(GameTestApp game) => game.Manager.setView.GetComponent<SetView>();

    public static TheoryData<string, int, string, int, string> SwitchCases() => new()
    {
        // switch, stored before, picture shown, stored after a press, picture after
        { "sound", 1, SetViewLayout.OffPicture, 0, SetViewLayout.OnPicture },
        { "sound", 0, SetViewLayout.OnPicture, 1, SetViewLayout.OffPicture },
        { "vibrate", 1, SetViewLayout.OffPicture, 0, SetViewLayout.OnPicture },
        { "vibrate", 0, SetViewLayout.OnPicture, 1, SetViewLayout.OffPicture },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void A_switch_shows_the_stored_setting_and_a_press_flips_it(string which, int before, string shown, int after, string shownAfter)
    {
        bool sound = which == "sound";
        // The switch not under test stays at 0. One tap has to change the stored value, the
        // picture and the audio manager's flag together: a stored 1 becomes 0, which the manager
        // shows as enabled.
        using var game = OpenSettings(sound: sound ? before : 0, shock: sound ? 0 : before);
        var view = View(game);
        var image = sound ? view.sound : view.vibrate;
        Assert.Equal(shown, image.Sprite.Name);

        Pointer.Tap(game, image.Transform);
        Assert.Equal(after, game.Prefs.GetInt(sound ? PrefKeys.isSoundEnabled : PrefKeys.isShockEnabled));
        Assert.Equal(shownAfter, image.Sprite.Name);
        var audio = game.Manager.audioManager;
        Assert.Equal(after == 0, sound ? audio.isSoundEnabled : audio.isShockEnabled);
    }

    [Fact]
    public void The_switch_flips_from_the_picture_it_shows_not_from_the_setting()
    {
        using var game = OpenSettings(sound: 0);
        var view = View(game);
        view.sound.Sprite = view.onOrOff[1]; // the picture says off although sound is on
        Pointer.Tap(game, view.sound.Transform);
        // A flip based on the stored 0 would have written 1; going by the off picture, the press
        // switches on and writes 0 again.
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.isSoundEnabled));
        Assert.Equal(SetViewLayout.OnPicture, view.sound.Sprite.Name);
    }

    [Fact]
    public void The_leaderboard_button_moves_at_once_and_opens_the_leaderboard_0_2_s_later()
    {
        using var game = OpenSettings();
        var button = View(game).gameCenter;
        game.Test.Pointer.Press(button.ScreenCenter);
        game.Step(3);
        Assert.True(button.LocalScale.X > 1.01f);
        game.Test.Pointer.Release();
        game.Step();
        // One frame after the release is too early, and so is one frame plus 0.1 s; one frame plus
        // 0.2 s is enough.
        Assert.False(game.Logged(TowerRun.Engine.Platform.LogLevel.Info, "打开排行榜"));
        game.StepSeconds(0.1f);
        Assert.False(game.Logged(TowerRun.Engine.Platform.LogLevel.Info, "打开排行榜"));
        game.StepSeconds(0.1f);
        Assert.True(game.Logged(TowerRun.Engine.Platform.LogLevel.Info, "打开排行榜"));
    }

    [Fact]
    public void Close_hides_the_screen_when_the_panel_has_shrunk()
    {
        using var game = OpenSettings();
        Pointer.Tap(game, game.App.Scenes.FindObject("Close").Transform);
        // The screen has to stay active while the panel shrinks, so it is still there 0.3 s after
        // the tap and gone by 0.6 s.
        game.StepSeconds(0.3f);
        Assert.True(game.Manager.setView.ActiveInHierarchy);
        game.StepSeconds(0.3f);
        Assert.False(game.Manager.setView.ActiveInHierarchy);
        Assert.True(game.Manager.gameView.ActiveInHierarchy);
    }
}
