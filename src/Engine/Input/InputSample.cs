using System.Numerics;

namespace TowerRun.Engine.Input;

/// <summary>What the platform reports about the pointer each frame (mouse button 0 or the first touch).</summary>
public readonly record struct PointerSample(bool IsDown, Vector2 Position);

/// <summary>The keyboard keys the game reads, as flags of the keys held this frame.</summary>
[Flags]
public enum Keys : ushort
{
    None = 0,
    Left = 1 << 0,
    Right = 1 << 1,
    A = 1 << 2,
    D = 1 << 3,
    Space = 1 << 4,
    Enter = 1 << 5,
    Escape = 1 << 6,
    P = 1 << 7,
    Up = 1 << 8,
    Down = 1 << 9,
}

/// <summary>The gamepad buttons the game reads (A is the bottom face button, B the right one).</summary>
[Flags]
public enum PadButtons : byte
{
    None = 0,
    DPadLeft = 1 << 0,
    DPadRight = 1 << 1,
    A = 1 << 2,
    B = 1 << 3,
    Start = 1 << 4,
    DPadUp = 1 << 5,
    DPadDown = 1 << 6,
}

/// <summary>The first connected gamepad this frame: its left stick's sideways position (−1 to 1) and the buttons held.</summary>
public readonly record struct PadSample(bool Connected, float LeftX, PadButtons Buttons);

/// <summary>Everything one frame's input source reported: what a replay file keeps per frame.</summary>
public readonly record struct InputSample(PointerSample Pointer, Keys Keys, PadSample Pad);

/// <summary>Feeds the app's input: the desktop's mouse, keyboard and gamepad, or a script in tests.</summary>
public interface IInputSource
{
    PointerSample Sample();
    Keys SampleKeys() => Keys.None;
    PadSample SamplePad() => default;
    /// <summary>The whole frame's input, taken once per frame by the app.</summary>
    InputSample SampleAll() => new(Sample(), SampleKeys(), SamplePad());
}
