/*
 * Checks that the texts on the home, settings and feedback screens use desktop wording. The tests
 * open a screen, compare one known text exactly, then pass the scene to a shared scan that looks
 * for touch words in the Text components under its roots.
 */
using System.Text.RegularExpressions;
using tavik.sdk.FeedbackMail;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The desktop game speaks of clicks, keys and drags, never of taps and holds.</summary>
public sealed class DesktopWordingTests
{
    /// <summary>
    /// The word boundaries let "Tap" match in any case but leave longer words such as "tape" or
    /// "holder" alone.
    /// </summary>
    static readonly Regex TouchWords = new(@"\b(tap|hold)\b", RegexOptions.IgnoreCase);

    static void AssertNoTouchWords(GameTestApp game, string screen)
    {
        foreach (var text in game.App.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Text>()))
            Assert.False(TouchWords.IsMatch(text.Value ?? ""), $"{screen}: \"{text.Value}\" speaks of touch");
    }

    [Fact]
    public void TheHomeScreenTellsAClickOrSpaceStartsTheRunAndADragOrTheArrowsSteer()
    {
        using var game = GameTestApp.Start();
        game.StepSeconds(0.5f);
        var hint = game.App.Scenes.FindObject("Hint").GetComponent<Text>();
        Assert.True(hint.IsActiveAndEnabled, "the hint is hidden");
        // The hint is broken over lines, so the break is turned into a space before comparing.
        Assert.Equal("Click or press Space to run drag or use ←/→ to steer", hint.Value.Replace('\n', ' '));
        AssertNoTouchWords(game, "home");
    }

    [Fact]
    public void TheEmptyFeedbackFieldSaysClickHere()
    {
        using var game = GameTestApp.Start();
        game.StepSeconds(0.5f);
        Pointer.Tap(game, game.App.Scenes.FindObject("set").Transform);
        // The settings must have opened before their Feedback button can be tapped.
        game.StepSeconds(0.8f);
        Pointer.Tap(game, game.App.Scenes.FindObject("Feedback").Transform);
        game.StepSeconds(0.5f);
        var form = game.App.Scenes.Find<FeedbackForm>();
        Assert.NotNull(form);
        Assert.Equal("Click here and type your feedback", form.Field.Display.Value);
        AssertNoTouchWords(game, "settings and feedback");
    }
}
