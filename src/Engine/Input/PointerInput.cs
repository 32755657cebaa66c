using System.Numerics;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Input;

/// <summary>
/// The one pointer: pressed this frame, released this frame, held, position (pixels, origin bottom-left)
/// and the horizontal axis "Mouse X". Steering keys and the pad's stick drive it as a drag of their own (pressed
/// at <see cref="VirtualAnchor"/>, moving sideways while held), and <see cref="Tap"/> presses it there for a frame,
/// so whatever reads the pointer sees a player's drag or touch and needs no rules of its own for keys.
/// </summary>
public sealed class PointerInput
{
    enum Virtual { Off, Drag, Tap }

    public IInputSource Source { get; set; }
    public Controls Controls { get; } = new();
    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool IsHeld { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Axis units per pixel of horizontal movement.</summary>
    public float AxisScalePerPixel { get; set; } = 0.1f;
    /// <summary>Pixels per second the keys' drag moves at full steer (a quick, even finger).</summary>
    public float SteerPixelsPerSecond { get; set; } = 400f;
    /// <summary>Where the keys press, as fractions of the screen from its bottom left: open playfield (a few other heights are tried when a control lies there).</summary>
    public Vector2 VirtualAnchor { get; set; } = new(0.5f, 0.45f);
    /// <summary>Whether something (the user interface) lies at a point; the keys never press there.</summary>
    public Func<Vector2, bool> BlocksVirtualPress { get; set; }
    /// <summary>This frame's pointer is the keys' drag or tap, not the platform's.</summary>
    public bool IsVirtual => mode != Virtual.Off;
    bool hasSample, tapRequested, wasVirtual, fromKeys;
    Virtual mode;
    Vector2 virtualPosition;

    public PointerInput(IInputSource source) => Source = source;

    /// <summary>Presses the pointer at <see cref="VirtualAnchor"/> for one frame from the next one (a touch on the playfield).</summary>
    public void Tap() => tapRequested = true;

    internal void Poll(GameTime time, int screenWidth, int screenHeight)
    {
        var all = Source.SampleAll();
        Controls.Update(all.Keys, all.Pad);
        fromKeys = false;
        var s = Combine(all.Pointer, time.UnscaledDeltaTime, new Vector2(screenWidth, screenHeight));
        // Switching between the keys' pointer and the platform's is a jump, not a movement.
        bool jump = fromKeys != wasVirtual;
        wasVirtual = fromKeys;
        Delta = hasSample && !jump ? s.Position - Position : Vector2.Zero;
        hasSample = true;
        PressedThisFrame = s.IsDown && !IsHeld;
        ReleasedThisFrame = !s.IsDown && IsHeld;
        IsHeld = s.IsDown;
        Position = s.Position;
    }

    /// <summary>The platform's pointer, or the keys' while they hold it. A held platform pointer always wins.</summary>
    PointerSample Combine(PointerSample real, float dt, Vector2 screen)
    {
        bool tap = tapRequested;
        tapRequested = false;
        switch (mode)
        {
            case Virtual.Drag:
                if (real.IsDown || Controls.Steer == 0f) return Release();
                virtualPosition.X += Controls.Steer * SteerPixelsPerSecond * (float.IsFinite(dt) ? dt : 0f);
                fromKeys = true;
                return new PointerSample(true, virtualPosition);
            case Virtual.Tap:
                return Release();
        }
        if (real.IsDown || IsHeld || (!tap && Controls.Steer == 0f)) return real;
        if (!FreePoint(screen, out var anchor)) return real;
        mode = tap ? Virtual.Tap : Virtual.Drag;
        virtualPosition = anchor;
        fromKeys = true;
        return new PointerSample(true, anchor);
    }

    // Heights tried above and below the anchor when a screen's control lies there.
    static readonly float[] FallbackHeights = { 0.6f, 0.3f, 0.7f, 0.2f };

    /// <summary>The anchor, or another open point of the playfield straight above or below it; false when all are covered.</summary>
    bool FreePoint(Vector2 screen, out Vector2 point)
    {
        point = VirtualAnchor * screen;
        if (BlocksVirtualPress?.Invoke(point) != true) return true;
        foreach (float y in FallbackHeights)
        {
            point = new Vector2(VirtualAnchor.X, y) * screen;
            if (BlocksVirtualPress(point) != true) return true;
        }
        return false;
    }

    // The keys let go where their pointer is; the platform's pointer comes back the frame after.
    PointerSample Release()
    {
        mode = Virtual.Off;
        fromKeys = true;
        return new PointerSample(false, virtualPosition);
    }

    /// <summary>The named axis for this frame: "Mouse X" and "Mouse Y" are the pointer's movement scaled per pixel.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => Delta.X * AxisScalePerPixel,
        "Mouse Y" => Delta.Y * AxisScalePerPixel,
        _ => 0f,
    };
}

/// <summary>Input driven by a test or a bot: set the pointer, keys and pad, step the app.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    public bool IsDown { get; set; }
    public Vector2 Position { get; set; }
    public Keys Keys { get; set; }
    public PadSample Pad { get; set; }

    public PointerSample Sample() => new(IsDown, Position);
    public Keys SampleKeys() => Keys;
    public PadSample SamplePad() => Pad;

    public void Press(Vector2 at) { Position = at; IsDown = true; }
    public void MoveTo(Vector2 at) => Position = at;
    public void Release() => IsDown = false;

    public void KeyDown(Keys key) => Keys |= key;
    public void KeyUp(Keys key) => Keys &= ~key;
}
