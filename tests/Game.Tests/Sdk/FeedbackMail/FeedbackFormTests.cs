/*
 * Exercises FeedbackForm from the player's side: taps go through the test pointer, characters
 * through a ScriptedTyping, and results are read from the form's outcome line. Open builds the
 * form on a bare canvas for the tests that need only the form, while the last two reach it through
 * its own screen and through the game's settings screen. Where mail is involved,
 * FeedBackTests.Start supplies the app, with or without an account, and LoopbackSmtp receives what
 * is sent. The typing source is a static, so a test has to install its script before it types.
 */
using System.Numerics;
using tavik.sdk;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game.Tests.Support;
using TowerRun.Game;

namespace TowerRun.Game.Tests.Sdk.FeedbackMail;

public class FeedbackFormTests
{
    /// <summary>
    /// The form's message constants are keys into the string table; looking them up keeps the
    /// comparisons right in whichever language is current.
    /// </summary>
    static string Text(string key) => TowerRun.Engine.Localisation.Strings.Current[key];

    /// <summary>The form on a 1080 × 1920 screen, typed into by a script.</summary>
    static (FeedbackForm form, ScriptedTyping keys) Open(TestApp test)
    {
        test.App.Device.SetScreenSize(1080, 1920);
        var keys = new ScriptedTyping();
        TextTyping.Current = keys;
        Ui.CreateEventSystem();
        var form = FeedbackForm.Build(Ui.CreateCanvas("Canvas").RectTransform, new Vector2(0f, -200f));
        test.Step();
        return (form, keys);
    }

    /// <summary>
    /// Presses and releases at the centre of the target with a frame after each, so the UI sees two
    /// separate events. The target must sit on a RectTransform, or the cast throws.
    /// </summary>
    static void Tap(TestApp test, Component target)
    {
        test.Pointer.Press(((RectTransform)target.Transform).ScreenCenter);
        test.Step();
        test.Pointer.Release();
        test.Step();
    }

    static readonly TrueTypeFont Font = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf"));

    // A mail server's reason runs long: the outcome line shows it whole, by the renderer's own line rule and the
    // shipped font's advances.
    [Theory]
    [InlineData("Not sent: The SMTP server does not support the STARTTLS extension.")]
    [InlineData("Not sent: The SMTP server does not support authentication with the mechanisms it was offered.")]
    [InlineData(FeedbackForm.NotSetUp)]
    [InlineData(FeedbackForm.Sent)]
    public void The_outcome_line_shows_a_long_reason_whole(string message)
    {
        using var test = TestApp.Start();
        var (form, _) = Open(test);
        form.Outcome.Value = message;
        var box = ((RectTransform)form.Outcome.Transform).Rect.Size;
        var lines = new List<(int Start, int End, float Width)>();
        var text = form.Outcome;
        // Returns the font size chosen and fills lines with the breaks at that size. A MinFontSize
        // of 0 means no shrinking, so the lower bound becomes FontSize: 0 with a FontSize of 40
        // gives the range 40 to 40.
        float size = TextLines.Fit(text, box.X, box.Y, text.FontSize, text.MinFontSize > 0 ? text.MinFontSize : text.FontSize, Font, lines);
        Assert.True(TextLines.Fits(text, box.X, box.Y, size, lines), $"\"{message}\" takes {lines.Count} lines at {size:0}; the {box.X:0} × {box.Y:0} box shows fewer");
    }

    [Fact]
    public void Without_a_mail_account_the_form_says_feedback_is_not_set_up_and_sends_nothing()
    {
        var (test, _) = FeedBackTests.Start(null, pinCertificate: false, mail: false);
        using var _ = test;
        var (form, keys) = Open(test);

        Assert.Equal(Text(FeedbackForm.NotSetUp), form.Outcome.Value);
        Tap(test, form.Field);
        // Text is entered first so that the answer after the tap cannot come from an empty field.
        keys.Type("hello");
        test.Step();
        Tap(test, form.Send);
        Assert.Equal(Text(FeedbackForm.NotSetUp), form.Outcome.Value);
        Assert.False(FeedBack.Instance.IsSending);
    }

    [Fact]
    public async Task Typed_feedback_is_sent_by_the_button_and_the_outcome_line_says_so()
    {
        await using var smtp = await LoopbackSmtp.StartAsync();
        var (test, _) = FeedBackTests.Start(smtp);
        using var _ = test;
        var (form, keys) = Open(test);

        // Without focus the characters are dropped and not saved up, so the send below meets an
        // empty field.
        keys.Type("ignored before the field has focus");
        test.Step();
        Assert.Equal("", form.Field.Value);
        Tap(test, form.Send);
        Assert.Equal(Text(FeedbackForm.Empty), form.Outcome.Value);

        Tap(test, form.Field);
        // The backspace removes the second d, leaving "hard", and the line break is kept as text
        // instead of submitting the form.
        keys.Type("Level 3 is hardd\b\nbut fun 好玩");
        test.Step();
        Assert.Equal("Level 3 is hard\nbut fun 好玩", form.Field.Value);
        // Display is the value with a caret mark at its end; the mark must not get into Value,
        // which is what gets mailed.
        Assert.Equal("Level 3 is hard\nbut fun 好玩|", form.Field.Display.Value);

        Tap(test, form.Send);
        Assert.Equal(Text(FeedbackForm.Sending), form.Outcome.Value);
        // Waits for any change of the line, not for success, so a failed send ends the wait and
        // shows its message in the next check.
        BackgroundSteps.StepUntil(test, () => form.Outcome.Value != Text(FeedbackForm.Sending), "the outcome line");

        Assert.Equal(Text(FeedbackForm.Sent), form.Outcome.Value);
        Assert.Equal("", form.Field.Value);
        var mail = Assert.Single(smtp.Received);
        Assert.Equal(FeedbackForm.Subject, mail.Subject);
        // Mail carries line breaks as CRLF and may end with an extra one, hence the replacement
        // and the prefix match.
        Assert.StartsWith("Level 3 is hard\nbut fun 好玩", mail.TextBody.Replace("\r\n", "\n"));
    }

    [Fact]
    public void The_form_opens_on_a_screen_over_everything_and_its_close_button_takes_it_away()
    {
        var (test, _) = FeedBackTests.Start(null, pinCertificate: false, mail: false);
        using var _ = test;
        test.App.Device.SetScreenSize(1080, 1920);
        var form = FeedbackForm.Open();
        test.Step();
        Assert.Equal(Text(FeedbackForm.NotSetUp), form.Outcome.Value);

        // The close button is a sibling of the form, so it is looked up from their common parent.
        Tap(test, form.Transform.Parent.Find("Close").SceneObject.GetComponent<Button>());
        test.Step();
        Assert.False(form.IsAlive());
        // The surrounding screen has to go too, not just the form on it.
        Assert.Null(test.App.Scenes.FindObject("FeedbackScreen"));
    }

    [Fact]
    public void The_settings_screen_opens_the_form_and_typed_keys_stay_text_instead_of_pausing_or_pressing_buttons()
    {
        using var game = GameTestApp.Start();
        var keys = new ScriptedTyping();
        TextTyping.Current = keys;
        game.StepSeconds(0.5f);
        TowerRun.Game.Tests.Screens.Pointer.Tap(game, game.App.Scenes.FindObject("set").Transform);
        game.StepSeconds(0.8f);
        TowerRun.Game.Tests.Screens.Pointer.Tap(game, game.App.Scenes.FindObject("Feedback").Transform);
        game.StepSeconds(0.5f);
        var form = game.App.Scenes.Find<FeedbackForm>();
        Assert.NotNull(form);

        TowerRun.Game.Tests.Screens.Pointer.Tap(game, form.Field.Transform);
        keys.Type("p ");
        // Characters and key states reach the game by separate ways, so both are fed: the script
        // types the text, and this holds down P and Space as keys that other parts of the game
        // could react to.
        game.Test.Pointer.KeyDown(TowerRun.Engine.Input.Keys.P | TowerRun.Engine.Input.Keys.Space);
        game.Step();
        game.Test.Pointer.KeyUp(TowerRun.Engine.Input.Keys.P | TowerRun.Engine.Input.Keys.Space);
        game.Step();

        Assert.Equal("p ", form.Field.Value);
        Assert.False(game.App.Scenes.Find<PauseMenu>().IsOpen);
        // The settings view still being active shows that Space did not press a button behind the
        // form.
        Assert.True(game.Manager.setView.ActiveInHierarchy);
        Assert.True(form.IsAlive());
    }
}
