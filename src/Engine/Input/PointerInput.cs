using System.Numerics;

namespace TowerRun.Engine.Input;

/// <summary>What the platform reports about the pointer each frame (mouse button 0 or the first touch).</summary>
public readonly record struct PointerSample(bool IsDown, Vector2 Position);

/// <summary>Feeds the pointer: the desktop's mouse, or a script in tests.</summary>
public interface IInputSource
{
    PointerSample Sample();
}

/// <summary>
/// The one pointer: pressed this frame, released this frame, held, position (pixels, origin bottom-left)
/// and the horizontal axis "Mouse X".
/// </summary>
public sealed class PointerInput
{
    public IInputSource Source { get; set; }
    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool IsHeld { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Axis units per pixel of horizontal movement.</summary>
    public float AxisScalePerPixel { get; set; } = 0.1f;
    bool hasSample;

    public PointerInput(IInputSource source) => Source = source;

    internal void Poll()
    {
        var s = Source.Sample();
        Delta = hasSample ? s.Position - Position : Vector2.Zero;
        hasSample = true;
        PressedThisFrame = s.IsDown && !IsHeld;
        ReleasedThisFrame = !s.IsDown && IsHeld;
        IsHeld = s.IsDown;
        Position = s.Position;
    }

    /// <summary>The named axis for this frame: "Mouse X" and "Mouse Y" are the pointer's movement scaled per pixel.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => Delta.X * AxisScalePerPixel,
        "Mouse Y" => Delta.Y * AxisScalePerPixel,
        _ => 0f,
    };
}

/// <summary>A pointer driven by a test or a bot: set the state, step the app.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    public bool IsDown { get; set; }
    public Vector2 Position { get; set; }

    public PointerSample Sample() => new(IsDown, Position);

    public void Press(Vector2 at) { Position = at; IsDown = true; }
    public void MoveTo(Vector2 at) => Position = at;
    public void Release() => IsDown = false;
}
