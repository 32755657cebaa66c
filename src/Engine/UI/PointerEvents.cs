using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>The pointer as the event system delivers it: one instance, updated every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous usable sample in pixels (zero on the press frame).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (its click goes to the same object), or null.</summary>
    public SceneObject PointerPress { get; internal set; }
    /// <summary>The topmost raycast target under the pointer when it was pressed.</summary>
    public SceneObject RawPointerPress { get; internal set; }
    /// <summary>The object receiving drag events, or null.</summary>
    public SceneObject PointerDrag { get; internal set; }
    /// <summary>The deepest object the pointer is over while pressed (enter and exit follow it).</summary>
    public SceneObject PointerEnter { get; internal set; }
    /// <summary>The topmost raycast target under the pointer now.</summary>
    public SceneObject PointerCurrentRaycast { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Still a click if released now: it has not turned into a drag.</summary>
    public bool EligibleForClick { get; internal set; }
    internal readonly List<SceneObject> Hovered = new();
}

public enum PointerEventKind { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, InitializePotentialDrag, BeginDrag, Drag, EndDrag }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Pressed and released on the same object without dragging.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>A press landed where a drag may start (scroll views stop coasting here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A handler that takes only some of the events its interfaces name (an event trigger without drag entries lets drags pass to its parents).</summary>
public interface IPointerEventFilter { bool Handles(PointerEventKind kind); }
