namespace TowerRun.Engine.Input;

/// <summary>
/// The keyboard and the gamepad as the game's few actions: a sideways steer (Left/Right, A/D, the left stick or
/// the d-pad), confirm (Space, Enter, pad A), back (pad B), pause (Esc, P, pad Start) and a focus step between
/// buttons (Up/Down, the d-pad's up and down). Read once per frame
/// from the input source; a pad plugged in later is read from its first frame.
/// </summary>
public sealed class Controls
{
    /// <summary>Stick positions nearer the middle than this count as centred (worn sticks rest off centre).</summary>
    public const float StickDeadZone = 0.25f;

    public Keys KeysHeld { get; private set; }
    public Keys KeysPressed { get; private set; }
    public PadSample Pad { get; private set; }
    public PadButtons PadPressed { get; private set; }
    /// <summary>Sideways steer this frame, −1 (left) to 1 (right).</summary>
    public float Steer { get; private set; }
    public bool ConfirmPressed { get; private set; }
    public bool BackPressed { get; private set; }
    public bool PausePressed { get; private set; }
    /// <summary>−1 (up) or 1 (down) on the frame a focus key is pressed, else 0.</summary>
    public int FocusStep { get; private set; }

    internal void Update(Keys keys, PadSample pad)
    {
        KeysPressed = keys & ~KeysHeld;
        KeysHeld = keys;
        var buttons = pad.Connected ? pad.Buttons : PadButtons.None;
        PadPressed = buttons & ~(Pad.Connected ? Pad.Buttons : PadButtons.None);
        Pad = pad;

        float steer = 0f;
        if ((keys & (Keys.Right | Keys.D)) != 0) steer += 1f;
        if ((keys & (Keys.Left | Keys.A)) != 0) steer -= 1f;
        if (pad.Connected)
        {
            if ((buttons & PadButtons.DPadRight) != 0) steer += 1f;
            if ((buttons & PadButtons.DPadLeft) != 0) steer -= 1f;
            steer += StickSteer(pad.LeftX);
        }
        Steer = Math.Clamp(steer, -1f, 1f);

        ConfirmPressed = (KeysPressed & (Keys.Space | Keys.Enter)) != 0 || (PadPressed & PadButtons.A) != 0;
        BackPressed = (PadPressed & PadButtons.B) != 0;
        PausePressed = (KeysPressed & (Keys.Escape | Keys.P)) != 0 || (PadPressed & PadButtons.Start) != 0;
        bool up = (KeysPressed & Keys.Up) != 0 || (PadPressed & PadButtons.DPadUp) != 0;
        bool down = (KeysPressed & Keys.Down) != 0 || (PadPressed & PadButtons.DPadDown) != 0;
        FocusStep = up == down ? 0 : up ? -1 : 1;
    }

    /// <summary>The stick's steer past the dead zone, rescaled so a full tilt is 1; a broken reading is centred.</summary>
    public static float StickSteer(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        x = Math.Clamp(x, -1f, 1f);
        float a = MathF.Abs(x);
        return a <= StickDeadZone ? 0f : MathF.Sign(x) * (a - StickDeadZone) / (1f - StickDeadZone);
    }
}
