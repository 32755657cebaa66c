namespace TowerRun.Engine.Input;

/// <summary>The game's actions a player can put on other keys.</summary>
public enum BoundAction { SteerLeft, SteerRight, Confirm, Pause }

/// <summary>
/// Which keys drive each action. Each action holds a set of keys; a key belongs to one action at most, so a
/// rebinding that would share one is refused and names the action that has it. Esc always pauses and backs out of
/// menus besides the pause keys (<see cref="Fixed"/>): a player who moved pause elsewhere can still leave any screen.
/// </summary>
public sealed class KeyBindings
{
    public static readonly BoundAction[] Actions = { BoundAction.SteerLeft, BoundAction.SteerRight, BoundAction.Confirm, BoundAction.Pause };

    /// <summary>The keys a player may choose for an action, in the order a menu lists them (Esc backs out of menus, so it is not offered).</summary>
    public static readonly Keys[] Bindable =
    {
        Keys.Left, Keys.Right, Keys.Up, Keys.Down, Keys.A, Keys.D, Keys.W, Keys.S, Keys.Q, Keys.E, Keys.Z, Keys.X,
        Keys.Space, Keys.Enter, Keys.P,
    };

    readonly Keys[] keys = new Keys[Actions.Length];

    public KeyBindings() => ResetToDefaults();

    public static Keys Default(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => Keys.Left | Keys.A,
        BoundAction.SteerRight => Keys.Right | Keys.D,
        BoundAction.Confirm => Keys.Space | Keys.Enter,
        _ => Keys.P,
    };

    /// <summary>The keys an action keeps whatever it is bound to.</summary>
    public static Keys Fixed(BoundAction action) => action == BoundAction.Pause ? Keys.Escape : Keys.None;

    public Keys this[BoundAction action] => keys[(int)action];

    public void ResetToDefaults()
    {
        foreach (var a in Actions) keys[(int)a] = Default(a);
    }

    /// <summary>The action other than <paramref name="except"/> that holds one of these keys, or null.</summary>
    public BoundAction? Holder(Keys key, BoundAction except)
    {
        foreach (var a in Actions)
            if (a != except && (keys[(int)a] & key) != 0) return a;
        return null;
    }

    /// <summary>Puts an action on these keys only (its old keys are freed); false, changing nothing, when another action holds one of them or none is given.</summary>
    public bool TryBind(BoundAction action, Keys key)
    {
        if (key == Keys.None || Holder(key, action) != null) return false;
        keys[(int)action] = key;
        return true;
    }

    /// <summary>Whether no key is shared between actions and every action has a key: a stored set that is not is not used.</summary>
    public static bool IsValid(ReadOnlySpan<Keys> set)
    {
        if (set.Length != Actions.Length) return false;
        var seen = Keys.None;
        foreach (var k in set)
        {
            if (k == Keys.None || (seen & k) != 0) return false;
            seen |= k;
        }
        return true;
    }
}
