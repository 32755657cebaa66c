/*
 * Matches a PointerEventKind to the handler interfaces and calls the components that implement
 * them, keeping no state of its own. EventSystem decides which object gets which event and in what
 * order. Searching and sending both ask Handles, so a component that would not be called is not
 * found either. A search climbs the parents and stops at the first match, while Execute stays on
 * the one object it is given.
 */
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>Finds the components that handle a pointer event and calls them; a failing handler is logged, not thrown.</summary>
static class PointerDispatch
{
    static bool Handles(Component c, PointerEventKind kind)
    {
        bool implements = kind switch
        {
            PointerEventKind.PointerEnter => c is IPointerEnterHandler,
            PointerEventKind.PointerExit => c is IPointerExitHandler,
            PointerEventKind.PointerDown => c is IPointerDownHandler,
            PointerEventKind.PointerUp => c is IPointerUpHandler,
            PointerEventKind.PointerClick => c is IPointerClickHandler,
            PointerEventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
            PointerEventKind.BeginDrag => c is IBeginDragHandler,
            PointerEventKind.Drag => c is IDragHandler,
            PointerEventKind.EndDrag => c is IEndDragHandler,
            _ => false,
        };
        // A disabled component does not count, so the search goes on to its parents. The filter
        // can refuse too: an EventTrigger without a Drag entry answers false for Drag, and a
        // scroll view above it can take the drag.
        return implements && c.IsActiveAndEnabled && (c is not IPointerEventFilter f || f.Handles(kind));
    }

    /// <summary>
    /// The casts rely on Handles having returned true for the same kind. A new kind needs a case in
    /// both switches: without one here, Execute would report it as taken though nothing ran.
    /// </summary>
    static void Call(Component c, PointerEventKind kind, PointerEventData e)
    {
        switch (kind)
        {
            case PointerEventKind.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(e); break;
            case PointerEventKind.PointerExit: ((IPointerExitHandler)c).OnPointerExit(e); break;
            case PointerEventKind.PointerDown: ((IPointerDownHandler)c).OnPointerDown(e); break;
            case PointerEventKind.PointerUp: ((IPointerUpHandler)c).OnPointerUp(e); break;
            case PointerEventKind.PointerClick: ((IPointerClickHandler)c).OnPointerClick(e); break;
            case PointerEventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(e); break;
            case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(e); break;
            case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(e); break;
            case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(e); break;
        }
    }

    /// <summary>Sends the event to every handler on the object; false when none took it.</summary>
    public static bool Execute(SceneObject obj, PointerEventKind kind, PointerEventData e)
    {
        if (!obj.IsAlive()) return false;
        bool any = false;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Checked right before each call, so a component that an earlier handler disabled is
            // skipped.
            if (!Handles(c, kind)) continue;
            // Set before the call, so a handler that throws still counts as having taken the
            // event.
            any = true;
            try { Call(c, kind, e); }
            catch (Exception ex) { obj.App.ReportError(ex, "On" + kind, c); }
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor that handles the event, or null.</summary>
    public static SceneObject FindHandler(SceneObject from, PointerEventKind kind)
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (Handles(components[i], kind)) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Sends the event to the nearest handler from the object up; returns that object or null.</summary>
    public static SceneObject ExecuteHierarchy(SceneObject from, PointerEventKind kind, PointerEventData e)
    {
        var handler = FindHandler(from, kind);
        if (handler != null) Execute(handler, kind, e);
        return handler;
    }
}
