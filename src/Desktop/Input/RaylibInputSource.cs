using System.Numerics;
using Raylib_cs;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Input;

namespace TowerRun.Desktop.Input;

/// <summary>
/// The pointer from the window: the first touch when there is one, else the left mouse button, in game pixels
/// (bottom-left origin inside the letterbox). A press and release that land in one frame still count as a
/// one-frame press, so quick clicks are not lost.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly Func<Letterbox> viewport;
    bool releaseNext;

    public RaylibInputSource(Func<Letterbox> viewport) => this.viewport = viewport;

    public PointerSample Sample()
    {
        if (Raylib.GetTouchPointCount() > 0)
            return new PointerSample(true, viewport().WindowToGame(Raylib.GetTouchPosition(0)));
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool quickClick = !down && !releaseNext && Raylib.IsMouseButtonPressed(MouseButton.Left);
        releaseNext = quickClick;
        return new PointerSample(down || quickClick, viewport().WindowToGame(Raylib.GetMousePosition()));
    }
}
