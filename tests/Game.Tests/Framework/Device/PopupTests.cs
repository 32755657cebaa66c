/*
 * Drives the message, dialog and rating popups that TavikUtil shows, from the call to the reported
 * NativeMessageType. A shown popup consists of two objects: a view under the canvas, and a host
 * object named after its class, which takes the button index as a string. Fixture prepares the
 * screen, templates, canvas and event system and gathers reports and log messages; Show opens one
 * kind and hands back its view, labels and host name. Tests press through the pointer, or call the
 * view or host directly where timing or a bad index matters.
 */
using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Framework.Device;

public class PopupTests
{
    /// <summary>A 1080 x 1920 screen with the popup templates, and a canvas and event system unless asked otherwise.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly TestApp test = TestApp.Start();
        public readonly List<NativeMessageType> reported = new();
        public readonly List<LogMessage> log = new();

        public Fixture(bool canvas = true)
        {
            test.App.Device.SetScreenSize(1080, 1920);
            test.App.Log.MessageReceived += log.Add;
            PopupTemplates.Register(test.App);
            if (canvas) Ui.CreateCanvas("Canvas");
            // Made in both cases; only the canvas depends on the argument.
            Ui.CreateEventSystem();
            test.Step();
        }

        public void Report(NativeMessageType result) => reported.Add(result);

        /// <summary>Lets the pop-in finish, then taps the centre of the view's button with this label object.</summary>
        public void Tap(SceneObject buttonLabel)
        {
            // The panel starts at zero scale, so a tap made at once would have no button area to
            // hit.
            test.StepSeconds(0.5f);
            var at = ((RectTransform)buttonLabel.Transform.Parent).ScreenCenter;
            test.Pointer.Press(at);
            test.Step();
            test.Pointer.Release();
            test.Step();
        }

        public void Dispose() => test.Dispose();
    }

    static TavikUtil util => TavikUtil.Instance;

    /// <summary>
    /// The number is the position in the label array returned by Show, so both orders must agree:
    /// rate with 1 is the Later button, reporting REMIND.
    /// </summary>
    public static TheoryData<string, int, NativeMessageType> Buttons => new()
    {
        { "message", 0, NativeMessageType.OK },
        { "dialog", 0, NativeMessageType.YES },
        { "dialog", 1, NativeMessageType.NO },
        { "rate", 0, NativeMessageType.RATE },
        { "rate", 1, NativeMessageType.REMIND },
        { "rate", 2, NativeMessageType.DECLINED },
    };

    /// <summary>Shows one popup kind; returns the view and its button labels in order.</summary>
    static (EditorPopupsView view, SceneObject[] buttons, string host) Show(string kind, Action<NativeMessageType> callback)
    {
        // The view is looked up by type right after the call, without a step, so the popup must be
        // built synchronously. Any kind other than message or dialog opens the rating popup.
        switch (kind)
        {
            case "message":
                util.ShowMessage("Title", "Text", "OK", callback);
                var m = App.Current.Scenes.Find<EditorPopupsMessage>();
                return (m, new[] { m.okButtonText }, nameof(NativeEditorMessage));
            case "dialog":
                util.ShowDialog("Title", "Text", "Yes", "No", callback);
                var d = App.Current.Scenes.Find<EditorPopupsDialog>();
                return (d, new[] { d.yesButtonText, d.noButtonText }, nameof(NativeEditorDialog));
            default:
                util.ShowRateUs("Title", "Text", "Rate", "Later", "Never", callback);
                var r = App.Current.Scenes.Find<EditorPopupsRateUS>();
                return (r, new[] { r.rateButtonText, r.remindButtonText, r.declinedButtonText }, nameof(NativeEditorRateUs));
        }
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_reports_its_result_once_and_closes_the_popup(string kind, int button, NativeMessageType expected)
    {
        using var f = new Fixture();
        var (view, buttons, host) = Show(kind, f.Report);
        Assert.Same(f.test.App.Scenes.FindObject("Canvas").Transform, view.Transform.Parent);
        Assert.NotNull(f.test.App.Scenes.FindObject(host));

        f.Tap(buttons[button]);
        Assert.Equal(new[] { expected }, f.reported);
        // Both halves must go, the view and the host found earlier by name.
        Assert.True(view.SceneObject.IsDestroyed);
        Assert.Null(f.test.App.Scenes.FindObject(host));
    }

    [Fact]
    public void The_texts_are_stored_and_shown()
    {
        using var f = new Fixture();
        util.ShowRateUs("Enjoying it?", "Tell us", "Rate", "Later", "Never", f.Report);
        var view = f.test.App.Scenes.Find<EditorPopupsRateUS>();
        string Label(SceneObject o) => o.GetComponent<Text>().Value;
        // First the fields on the view, then the Text components: a text could be stored without
        // being shown.
        Assert.Equal(("Enjoying it?", "Tell us", "Rate", "Later", "Never"), (view.title, view.message, view.rate, view.remind, view.declined));
        Assert.Equal(("Enjoying it?", "Tell us", "Rate", "Later", "Never"),
            (Label(view.titleText), Label(view.messageText), Label(view.rateButtonText), Label(view.remindButtonText), Label(view.declinedButtonText)));
    }

    [Fact]
    public void Without_a_callback_a_press_still_closes_the_popup()
    {
        using var f = new Fixture();
        var (view, buttons, host) = Show("message", null);
        f.Tap(buttons[0]);
        Assert.True(view.SceneObject.IsDestroyed);
        Assert.Null(f.test.App.Scenes.FindObject(host));
    }

    [Fact]
    public void A_second_press_before_the_popup_is_gone_reports_nothing_more()
    {
        using var f = new Fixture();
        util.ShowDialog("T", "M", "Yes", "No", f.Report);
        var view = f.test.App.Scenes.Find<EditorPopupsDialog>();
        // Both handlers are called with no step between, so no frame passes in which the popup
        // could be cleared away; the first result, NO, stands.
        view.OnNoClick();
        view.OnYesClick();
        Assert.Equal(new[] { NativeMessageType.NO }, f.reported);
    }

    [Theory]
    [InlineData("dialog", "2")]
    [InlineData("dialog", "x")]
    [InlineData("rate", "3")]
    public void An_unknown_index_reports_nothing_but_closes_the_host(string kind, string index)
    {
        using var f = new Fixture();
        var (_, _, hostName) = Show(kind, f.Report);
        var host = f.test.App.Scenes.FindObject(hostName).GetComponent<EditorAlertBase>();
        // A dialog knows 0 and 1 and the rating popup 0 to 2, so 2, 3 and the non-number x match
        // no button.
        host.OnNativeCallback(index);
        f.test.Step();
        Assert.Empty(f.reported);
        Assert.True(host.IsDestroyed);
    }

    [Fact]
    public void A_message_reports_OK_for_any_index()
    {
        using var f = new Fixture();
        Show("message", f.Report);
        // Index 5 gives OK as well, although the message has a single button at index 0.
        f.test.App.Scenes.FindObject(nameof(NativeEditorMessage)).GetComponent<EditorAlertBase>().OnNativeCallback("5");
        Assert.Equal(new[] { NativeMessageType.OK }, f.reported);
    }

    [Fact]
    public void Without_a_user_interface_root_nothing_is_shown()
    {
        using var f = new Fixture(canvas: false);
        util.ShowDialog("T", "M", "Yes", "No", f.Report);
        // The log text says in Chinese that the canvas node could not be obtained. The call does
        // not throw, and the host is created even though no view is.
        Assert.Contains(f.log, m => m.Level == LogLevel.Info && m.Text.StartsWith("获取 canvas 节点失败原因：", StringComparison.Ordinal));
        Assert.Null(f.test.App.Scenes.Find<EditorPopupsDialog>());
        Assert.NotNull(f.test.App.Scenes.FindObject(nameof(NativeEditorDialog)));
    }

    [Fact]
    public void An_object_named_Canvas_serves_as_root_and_later_popups_lie_above()
    {
        using var f = new Fixture(canvas: false);
        // No CreateCanvas here: the name is enough to make this object the root. Popups are
        // appended as children, so the second comes after the first.
        var root = Ui.Create("Canvas");
        util.ShowMessage("first", "", "OK", null);
        util.ShowMessage("second", "", "OK", null);
        Assert.Equal(2, root.ChildCount);
        Assert.Equal("first", root.GetChild(0).SceneObject.GetComponent<EditorPopupsMessage>().title);
        Assert.Equal("second", root.GetChild(1).SceneObject.GetComponent<EditorPopupsMessage>().title);
    }

    [Fact]
    public void The_panel_pops_in_to_full_size_even_while_the_game_is_paused()
    {
        using var f = new Fixture();
        f.test.App.Time.TimeScale = 0f;
        util.ShowMessage("T", "M", "OK", null);
        var panel = f.test.App.Scenes.Find<EditorPopupsMessage>().panel;
        // Checked before any step, while the pop-in has not moved; time scale 0 then shows that it
        // runs on unscaled time. The later comparison with One is exact, so the animation must
        // land on it.
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        f.test.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }
}
