/*
 * Checks the rules for rebinding keys and that Controls obeys the new bindings. TryBind refuses a
 * key that another action holds and leaves the old binding in place, while a successful move frees
 * the action's former keys. IsValid applies the same demand for distinct keys to a whole stored
 * set.
 */
using TowerRun.Engine.Input;

namespace TowerRun.Engine.Tests.Input;

public sealed class KeyBindingsTests
{
    [Theory]
    [InlineData(BoundAction.Confirm, Keys.Enter, true)]      // its own second key: Space is freed
    [InlineData(BoundAction.Confirm, Keys.P, false)]         // pause has P
    [InlineData(BoundAction.SteerLeft, Keys.Right, false)]   // steer right has it
    [InlineData(BoundAction.Pause, Keys.Q, true)]
    [InlineData(BoundAction.Pause, Keys.None, false)]
    public void AKeyMovesToAnActionOnlyWhenNoOtherActionHasIt(BoundAction action, Keys key, bool bound)
    {
        var b = new KeyBindings();
        Assert.Equal(bound, b.TryBind(action, key));
        // A refused key must leave the action on its default, not unbound.
        Assert.Equal(bound ? key : KeyBindings.Default(action), b[action]);
    }

    [Fact]
    public void ActionsFollowTheirKeysAndEscAlwaysPauses()
    {
        using var ui = new TowerRun.Engine.Tests.UI.UiFixture(eventSystem: false);
        var input = ui.Test.Pointer;
        var c = ui.Test.App.Controls;
        Assert.True(c.Bindings.TryBind(BoundAction.Confirm, Keys.Enter));
        Assert.True(c.Bindings.TryBind(BoundAction.SteerLeft, Keys.Q));
        // These keys worked before the two rebinds and must now do nothing.
        input.KeyDown(Keys.Space | Keys.A);
        ui.Test.Step();
        Assert.False(c.ConfirmPressed);
        Assert.Equal(0f, c.Steer);
        // Replaces all held keys, so Enter and Q count as newly pressed on the next frame.
        input.Keys = Keys.Enter | Keys.Q;
        ui.Test.Step();
        Assert.True(c.ConfirmPressed);
        Assert.Equal(-1f, c.Steer);

        // Pause moved to X: P is free, and Esc still pauses (and backs out of menus).
        Assert.True(c.Bindings.TryBind(BoundAction.Pause, Keys.X));
        input.Keys = Keys.P;
        ui.Test.Step();
        Assert.False(c.PausePressed);
        input.Keys = Keys.Escape;
        ui.Test.Step();
        Assert.True(c.PausePressed);
    }

    /// <summary>
    /// A set needs one key per action: the failing rows have a key used twice, an action without a
    /// key, and an entry too few.
    /// </summary>
    [Theory]
    [InlineData(new[] { Keys.Left, Keys.Right, Keys.Space, Keys.P }, true)]
    [InlineData(new[] { Keys.Left, Keys.Left, Keys.Space, Keys.P }, false)]
    [InlineData(new[] { Keys.Left, Keys.Right, Keys.None, Keys.P }, false)]
    [InlineData(new[] { Keys.Left, Keys.Right, Keys.Space }, false)]
    public void AStoredSetIsUsableOnlyWhenEveryActionHasItsOwnKeys(Keys[] set, bool valid) =>
        Assert.Equal(valid, KeyBindings.IsValid(set));
}
