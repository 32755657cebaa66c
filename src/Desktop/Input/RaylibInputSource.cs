using Raylib_cs;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Input;

namespace TowerRun.Desktop.Input;

/// <summary>
/// The pointer from the window: the left mouse button, in game pixels (bottom-left origin inside the
/// letterbox). A touch screen arrives the same way: the desktop's window systems turn the first touch into the
/// left button (raylib's own touch points on the desktop are made from every mouse button, the right one too,
/// so they are not read). raylib keeps the button's state per frame: a press and release that both land
/// between two frames are not seen.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly Func<Letterbox> viewport;

    public RaylibInputSource(Func<Letterbox> viewport) => this.viewport = viewport;

    public PointerSample Sample() =>
        new(Raylib.IsMouseButtonDown(MouseButton.Left), viewport().WindowToGame(Raylib.GetMousePosition()));
}
