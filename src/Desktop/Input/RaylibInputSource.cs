using Raylib_cs;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Input;

namespace TowerRun.Desktop.Input;

/// <summary>
/// The pointer, keyboard and gamepad from the window. The pointer is the left mouse button, in game pixels
/// (bottom-left origin inside the letterbox). A touch screen arrives the same way: the desktop's window systems turn
/// the first touch into the left button (raylib's own touch points on the desktop are made from every mouse button,
/// the right one too, so they are not read). raylib keeps the button's state per frame: a press and release that
/// both land between two frames are not seen. The pad is the first one connected, asked for every frame, so a pad
/// plugged in while the game runs is read from its next frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    const int PadSlots = 4;

    static readonly (KeyboardKey Key, Keys Flag)[] KeyMap =
    {
        (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right), (KeyboardKey.A, Keys.A), (KeyboardKey.D, Keys.D),
        (KeyboardKey.Space, Keys.Space), (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.KpEnter, Keys.Enter),
        (KeyboardKey.Escape, Keys.Escape), (KeyboardKey.P, Keys.P), (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down),
    };

    static readonly (GamepadButton Button, PadButtons Flag)[] PadMap =
    {
        (GamepadButton.LeftFaceLeft, PadButtons.DPadLeft), (GamepadButton.LeftFaceRight, PadButtons.DPadRight),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.LeftFaceUp, PadButtons.DPadUp), (GamepadButton.LeftFaceDown, PadButtons.DPadDown),
    };

    readonly Func<Letterbox> viewport;

    public RaylibInputSource(Func<Letterbox> viewport) => this.viewport = viewport;

    public PointerSample Sample() =>
        new(Raylib.IsMouseButtonDown(MouseButton.Left), viewport().WindowToGame(Raylib.GetMousePosition()));

    public Keys SampleKeys()
    {
        var keys = Keys.None;
        foreach (var (key, flag) in KeyMap)
            if (Raylib.IsKeyDown(key)) keys |= flag;
        return keys;
    }

    public PadSample SamplePad()
    {
        for (int pad = 0; pad < PadSlots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var buttons = PadButtons.None;
            foreach (var (button, flag) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, button)) buttons |= flag;
            return new PadSample(true, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), buttons);
        }
        return default;
    }
}
