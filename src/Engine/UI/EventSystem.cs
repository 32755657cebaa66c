using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>
/// Delivers the pointer to the user interface once per frame (after the components' frame calls): it ray-casts
/// into the canvases that carry a <see cref="GraphicRaycaster"/> and sends down, up, click, enter, exit and the drag
/// events to the handler interfaces, nearest handler up from the hit. The pointer acts as a finger: it enters what
/// it is pressed on, follows while held, and exits on release. One per scene; the first enabled one is current.
/// </summary>
public sealed class EventSystem : Component
{
    readonly PointerEventData data = new();
    long raycastFrame = -1;
    SceneObject raycastHit;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    public PointerEventData PointerData => data;

    /// <summary>The current app's event system, or null when its scenes have none.</summary>
    public static EventSystem Current => App.Current.GetSystem<UiSystem>()?.CurrentEventSystem;

    /// <summary>Whether the pointer is over a raycast target of the user interface; false without an event system.</summary>
    public static bool IsPointerOverUi() => Current?.PointerTarget() != null;

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public SceneObject PointerTarget()
    {
        long frame = App.Time.FrameCount;
        if (frame != raycastFrame || (raycastHit != null && !raycastHit.ActiveInHierarchy))
        {
            raycastFrame = frame;
            raycastHit = UiSystem.Of(App).Raycast(App.Pointer.Position);
        }
        return raycastHit;
    }

    protected internal override void OnEnabled() => UiSystem.Of(App).AddEventSystem(this);

    protected internal override void OnDisabled()
    {
        UiSystem.Of(App).RemoveEventSystem(this);
        Release(null);
    }

    internal void Process()
    {
        var pointer = App.Pointer;
        // A broken sample (not a number, infinite) would poison drag positions: only a release is taken from it.
        if (!float.IsFinite(pointer.Position.X) || !float.IsFinite(pointer.Position.Y))
        {
            if (pointer.ReleasedThisFrame) Release(null);
            return;
        }
        raycastFrame = -1;
        var hit = PointerTarget();
        // Movement since the last sample this system took, so a skipped sample does not lose distance.
        data.Delta = pointer.Position - data.Position;
        data.Position = pointer.Position;
        data.PointerCurrentRaycast = hit;

        if (pointer.PressedThisFrame) Press(hit);

        if (pointer.ReleasedThisFrame) Release(hit);
        else if (pointer.IsHeld && data.IsPressed)
        {
            UpdateHover(hit);
            Drag();
        }
    }

    void Press(SceneObject hit)
    {
        data.Delta = Vector2.Zero;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        UpdateHover(hit);
        data.RawPointerPress = hit;
        // Nothing takes the press: the click handler still owns it, so a click-only element clicks.
        data.PointerPress = PointerDispatch.ExecuteHierarchy(hit, PointerEventKind.PointerDown, data)
                            ?? PointerDispatch.FindHandler(hit, PointerEventKind.PointerClick);
        data.PointerDrag = PointerDispatch.FindHandler(hit, PointerEventKind.Drag);
        if (data.PointerDrag != null) PointerDispatch.Execute(data.PointerDrag, PointerEventKind.InitializePotentialDrag, data);
    }

    void Release(SceneObject hit)
    {
        if (data.PointerPress != null)
        {
            PointerDispatch.Execute(data.PointerPress, PointerEventKind.PointerUp, data);
            if (data.EligibleForClick && hit != null && PointerDispatch.FindHandler(hit, PointerEventKind.PointerClick) == data.PointerPress)
                PointerDispatch.Execute(data.PointerPress, PointerEventKind.PointerClick, data);
        }
        if (data.Dragging && data.PointerDrag != null) PointerDispatch.Execute(data.PointerDrag, PointerEventKind.EndDrag, data);
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.IsPressed = false;
        UpdateHover(null);
    }

    void Drag()
    {
        if (data.PointerDrag == null || data.Delta == Vector2.Zero) return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            PointerDispatch.Execute(data.PointerDrag, PointerEventKind.BeginDrag, data);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // A drag that another object handles ends the press: the pressed element gets its release and no click.
        if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
        {
            PointerDispatch.Execute(data.PointerPress, PointerEventKind.PointerUp, data);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        PointerDispatch.Execute(data.PointerDrag, PointerEventKind.Drag, data);
    }

    /// <summary>Exits the objects the pointer left and enters the new ones, up to their common ancestor.</summary>
    void UpdateHover(SceneObject target)
    {
        var hovered = data.Hovered;
        if (target == null || data.PointerEnter == null)
        {
            for (int i = 0; i < hovered.Count; i++) PointerDispatch.Execute(hovered[i], PointerEventKind.PointerExit, data);
            hovered.Clear();
            data.PointerEnter = null;
            if (target == null) return;
        }
        if (data.PointerEnter == target) return;

        var common = CommonAncestor(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t != null && t != common; t = t.Parent)
        {
            PointerDispatch.Execute(t.SceneObject, PointerEventKind.PointerExit, data);
            hovered.Remove(t.SceneObject);
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t != null && t != common; t = t.Parent)
        {
            PointerDispatch.Execute(t.SceneObject, PointerEventKind.PointerEnter, data);
            hovered.Add(t.SceneObject);
        }
    }

    static Transform CommonAncestor(SceneObject a, SceneObject b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            if (b.Transform.IsChildOf(x)) return x;
        return null;
    }
}

/// <summary>Lets the pointer reach the graphics of the canvas on the same object.</summary>
public sealed class GraphicRaycaster : Component
{
}
