/*
 * Plays the options screen mostly through key taps and checks the live bindings, the stored
 * options and the texts on show. Most tests start a level, go through the settings' Options button
 * and then move from the tabs into the rows, which are addressed by their index under rowsRoot.
 * The pause-menu test reaches the same screen over a stopped run and makes sure Escape leaves one
 * layer at a time. OptionsView.instance and GameOptions.Current are static, so a level must be
 * running before either is used.
 */
using TowerRun.Engine.Input;
using TowerRun.Engine.UI;
using TowerRun.Engine.Localisation;
using TowerRun.Game.Options;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Options;

/// <summary>The options screen played with the keyboard: opening it, moving through it, rebinding a key.</summary>
public sealed class OptionsScreenTests
{
    static GameTestApp StartLevel()
    {
        var game = GameTestApp.Start();
        // Half a second of game time lets the home screen come up before any key is sent.
        game.StepSeconds(0.5f);
        return game;
    }

    static void Tap(GameTestApp game, Keys key) => game.TapKey(key);

    static void Taps(GameTestApp game, Keys key, int times)
    {
        for (int i = 0; i < times; i++) Tap(game, key);
    }

    /// <summary>From the home screen: the settings' Options button.</summary>
    static OptionsView OpenFromSettings(GameTestApp game)
    {
        game.Manager.ControlSetView(true);
        // The settings get time to open before their button is pressed.
        game.StepSeconds(0.6f);
        var button = game.Manager.setView.Transform.Find("Panel").Find("Options").SceneObject.GetComponent<Button>();
        button.Submit();
        game.Step();
        Assert.True(OptionsView.instance.IsOpen);
        return OptionsView.instance;
    }

    /// <summary>
    /// Rows count from 0. The text may sit deeper inside "Value", as part of a control, so the
    /// search goes through its children.
    /// </summary>
    static string ValueOfRow(OptionsView view, int row) =>
        view.rowsRoot.GetChild(row).Find("Value").SceneObject.GetComponentInChildren<Text>().Value;

    [Fact]
    public void RebindingConfirmFromSpaceToEnterMakesEnterStartTheRunAndFreesSpace()
    {
        using var game = StartLevel();
        var view = OpenFromSettings(game);
        // Tabs first: Right twice to Controls, then down to its third row (start / confirm), Enter to listen, Enter again as the key.
        Taps(game, Keys.Right, 2);
        Assert.Equal(OptionSection.Controls, view.Section);
        Taps(game, Keys.Down, 3);
        Tap(game, Keys.Enter);
        Assert.Equal(BoundAction.Confirm, view.Listening);
        Tap(game, Keys.Enter);
        Assert.Null(view.Listening);
        Assert.Equal(Keys.Enter, game.App.Controls.Bindings[BoundAction.Confirm]);
        // Index 2 is the third row: the first Down leaves the tabs for row 0, and the next two
        // pass on to row 2.
        Assert.Equal("Enter", ValueOfRow(view, 2));
        Tap(game, Keys.Escape);
        Assert.False(view.IsOpen);
        // Escape closed only the options. The settings beneath are still open and would keep the
        // keys from the home screen.
        game.Manager.ControlSetView(false);
        game.StepSeconds(0.5f);

        Tap(game, Keys.Space);
        // Five more frames give Space every chance to start the run if it were still bound.
        game.Step(5);
        Assert.Equal(GameState.Stop, PlayerController.instance.state);
        Tap(game, Keys.Enter);
        Assert.Equal(GameState.Playing, PlayerController.instance.state);

        // Kept: after a relaunch Space still starts nothing.
        using var again = game.Relaunch();
        again.StepSeconds(0.5f);
        Tap(again, Keys.Space);
        again.Step(5);
        Assert.Equal(GameState.Stop, PlayerController.instance.state);
        Tap(again, Keys.Enter);
        Assert.Equal(GameState.Playing, PlayerController.instance.state);
    }

    [Fact]
    public void AKeyAnotherActionHasIsRefusedWithItsNameAndResetGivesTheDefaultsBack()
    {
        using var game = StartLevel();
        var view = OpenFromSettings(game);
        view.ShowSection(OptionSection.Controls);
        view.ListenForKey(BoundAction.Confirm);
        game.Step();
        Tap(game, Keys.P);
        // The refused key must leave the old binding in force, not an empty one.
        Assert.Equal(KeyBindings.Default(BoundAction.Confirm), game.App.Controls.Bindings[BoundAction.Confirm]);
        Assert.Equal("P is already used by Pause.", view.notice.Value);

        // Changes a second action directly, so that the reset has something to undo; Confirm is
        // still at its default.
        GameOptions.Current.Rebind(BoundAction.SteerLeft, Keys.Q);
        Assert.Equal(Keys.Q, game.App.Controls.Bindings[BoundAction.SteerLeft]);
        // The reset row is the last one that can be pressed.
        Taps(game, Keys.Up, 1);
        Tap(game, Keys.Enter);
        Assert.Equal(KeyBindings.Default(BoundAction.SteerLeft), game.App.Controls.Bindings[BoundAction.SteerLeft]);
    }

    [Fact]
    public void ThePauseMenuOpensOptionsOverThePausedRunAndEscBacksOutToTheMenu()
    {
        using var game = StartLevel();
        Tap(game, Keys.Space);
        Tap(game, Keys.Escape);
        var menu = PauseMenu.instance;
        Assert.True(menu.IsOpen);
        menu.options.Submit();
        game.Step();
        var view = OptionsView.instance;
        Assert.True(view.IsOpen);
        game.Step(30);
        // Its pop-in runs on real time while the game is still.
        Assert.Equal(System.Numerics.Vector3.One, view.panel.LocalScale);
        // The options opened over the menu must not set the stopped clock going.
        Assert.Equal(0f, game.App.Time.TimeScale);
        Tap(game, Keys.Down);
        Tap(game, Keys.Left);
        // Down goes from the tabs to the first sound row, the master volume, and one Left takes it
        // from 100 to 90.
        Assert.Equal(90, GameOptions.Current.MasterVolume);
        Tap(game, Keys.Escape);
        Assert.False(view.IsOpen);
        Assert.True(menu.IsOpen, "the key that closed the options also closed the pause menu");
        Assert.Equal(0f, game.App.Time.TimeScale);
    }

    [Fact]
    public void SwitchingTheLanguageRedrawsTheOpenScreenAtOnce()
    {
        using var game = StartLevel();
        var view = OpenFromSettings(game);
        view.ShowSection(OptionSection.Language);
        // The text object is fetched before the switch, so the later checks prove that this same
        // title changed without the screen being reopened.
        var title = view.panel.Find("Title").Find("Text").SceneObject.GetComponent<Text>();
        Assert.Equal("Options", title.Value);
        Tap(game, Keys.Down);
        // On the language row, Right moves on from English to the next language.
        Tap(game, Keys.Right);
        Assert.Equal(Strings.SimplifiedChinese, GameOptions.Current.Language);
        Assert.Equal("选项", title.Value);
        Assert.Equal("简体中文", ValueOfRow(view, 0));
        Assert.Equal("语言", view.rowsRoot.GetChild(0).Find("Label").SceneObject.GetComponent<Text>().Value);
    }

    [Fact]
    public void TheTextSizeGrowsTheValuesAsWellAsTheLabelsOnTheOpenScreen()
    {
        using var game = StartLevel();
        var view = OpenFromSettings(game);
        view.ShowSection(OptionSection.Accessibility);
        // Both helpers look the row up again on each call, so they also find rows that were
        // rebuilt by a size change or by ShowSection.
        Text Value(int row) => view.rowsRoot.GetChild(row).Find("Value").SceneObject.GetComponentInChildren<Text>();
        Text Label(int row) => view.rowsRoot.GetChild(row).Find("Label").SceneObject.GetComponent<Text>();
        // These sizes serve as the 100 % base, which holds because the text size is still at its
        // default here.
        int value = Value(0).FontSize, label = Label(0).FontSize;

        GameOptions.Current.TextSize = 150;
        game.Step();
        // Adding 50 before the integer division rounds halves up: 25 × 150 = 3750, plus 50 is
        // 3800, which gives 38.
        Assert.Equal((value * 150 + 50) / 100, Value(0).FontSize);
        Assert.Equal((label * 150 + 50) / 100, Label(0).FontSize);
        // A section shown afresh starts at the chosen size too.
        view.ShowSection(OptionSection.Sound);
        // Compares a sound row with the base taken from an accessibility row, so both sections
        // must give their first value the same font size.
        Assert.Equal((value * 150 + 50) / 100, Value(0).FontSize);
    }
}
