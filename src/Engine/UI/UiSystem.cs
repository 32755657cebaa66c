using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.UI;

/// <summary>
/// One graphic to draw this frame, in screen pixels (origin bottom-left). The renderer reads the rest from the
/// graphic: an <see cref="Image"/>'s sprite (texture or shape; none draws a plain rectangle), its
/// <see cref="Image.VisibleFraction"/> from the left edge and aspect flag; a <see cref="Text"/>'s string, size,
/// alignment, overflow, bold and outline.
/// </summary>
public readonly struct UiDrawItem
{
    public Graphic Graphic { get; init; }
    public Canvas Canvas { get; init; }
    /// <summary>Final colour: the graphic's colour times its tint, alpha times the enclosing canvas groups.</summary>
    public Color Color { get; init; }
    /// <summary>Axis-aligned bounds on the screen.</summary>
    public Rect ScreenRect { get; init; }
    public Vector2 Center { get; init; }
    /// <summary>Size before rotation, scale included.</summary>
    public Vector2 Size { get; init; }
    /// <summary>Degrees, counter-clockwise about <see cref="Center"/>.</summary>
    public float Rotation { get; init; }
    /// <summary>Clip rectangle from enclosing masks, when <see cref="IsClipped"/>.</summary>
    public Rect Clip { get; init; }
    public bool IsClipped { get; init; }
}

/// <summary>
/// The user interface's part of the player loop, installed on first use: it keeps the enabled canvases in draw
/// order (sort order, then the order they were enabled in), runs the event system once per frame after the
/// components' frame calls, ray-casts the pointer and lists what to draw. Draw order within a canvas is the
/// hierarchy: parents before children, siblings in child order; later items cover earlier ones.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<EventSystem> eventSystems = new();
    bool orderDirty;
    int enableSequence;

    /// <summary>Before tweens, so what a press starts moves in the same frame.</summary>
    public int Order => -100;

    UiSystem() { }

    public static UiSystem Of(App app) => app.GetSystem<UiSystem>() ?? Add(app);

    // Apart from Of, so the closure is made once, not on every call.
    static UiSystem Add(App app)
    {
        var ui = app.AddSystem(new UiSystem());
        // The keys' pointer presses the playfield only, never a control it cannot see.
        app.Pointer.BlocksVirtualPress ??= p => ui.Raycast(p) != null;
        InputReadiness.Install(app, ui);
        return ui;
    }

    int CanvasIndex(Transform t)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsRootCanvas && t.IsChildOf(canvases[i].Transform)) return i;
        return -1;
    }

    readonly List<UiLayer> layers = new();
    int layerSequence;
    internal void AddLayer(UiLayer layer)
    {
        layer.Sequence = layerSequence++;
        layers.Add(layer);
    }
    internal void RemoveLayer(UiLayer layer) => layers.Remove(layer);

    /// <summary>
    /// The layer the keys go to: among the shown layers, the one on the front canvas; on one canvas, the one shown
    /// last. Null when no layer is shown (the game itself takes the keys).
    /// </summary>
    public UiLayer TopLayer()
    {
        UiLayer best = null;
        int bestCanvas = -1;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (!layer.IsActiveAndEnabled) continue;
            int canvas = CanvasIndex(layer.Transform);
            if (canvas > bestCanvas || canvas == bestCanvas && layer.Sequence > best.Sequence) { best = layer; bestCanvas = canvas; }
        }
        return best;
    }

    public EventSystem CurrentEventSystem => eventSystems.Count > 0 ? eventSystems[0] : null;

    /// <summary>Enabled canvases in draw order (nested ones included; they draw with their root).</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return canvases; } }

    internal void AddCanvas(Canvas c)
    {
        c.EnableSequence = enableSequence++;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void CanvasOrderChanged() => orderDirty = true;
    internal void AddEventSystem(EventSystem e) => eventSystems.Add(e);
    internal void RemoveEventSystem(EventSystem e) => eventSystems.Remove(e);

    public void Frame(GameTime time) => CurrentEventSystem?.Process();

    public void Shutdown()
    {
        canvases.Clear();
        eventSystems.Clear();
        layers.Clear();
    }

    void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        StableSort.Sort(canvases, Before);
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSequence < b.EnableSequence;

    /// <summary>Fills the list with this frame's visible graphics in draw order; allocates nothing once the list has grown.</summary>
    public void CollectDrawables(List<UiDrawItem> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsRootCanvas) Collect(c.RectTransform, c, 1f, default, false, into);
        }
    }

    static void Collect(RectTransform rt, Canvas canvas, float alpha, Rect clip, bool clipped, List<UiDrawItem> into)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g) alpha *= g.Alpha;
            else if (c is RectMask) { clip = clipped ? clip.Intersect(rt.ScreenRect) : rt.ScreenRect; clipped = true; }
        }
        if (alpha <= 0f) return;
        rt.GetScreenPlacement(out var rect, out var center, out var size, out float rotation);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            var color = gr.Color * gr.Tint;
            color = color.WithAlpha(color.A * alpha);
            if (color.A <= 0f) continue;
            into.Add(new UiDrawItem
            {
                Graphic = gr, Canvas = canvas, Color = color, ScreenRect = rect, Center = center,
                Size = size, Rotation = rotation, Clip = clip, IsClipped = clipped,
            });
        }
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) Collect(child, canvas, alpha, clip, clipped, into);
    }

    /// <summary>
    /// The topmost raycast target at a screen point, or null: canvases with a raycaster from the front, inside
    /// each the last-drawn graphic first. Inactive objects, disabled graphics, non-targets, graphics under a
    /// group that does not block raycasts and points outside enclosing masks are passed over.
    /// </summary>
    public SceneObject Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas) continue;
            var raycaster = c.SceneObject.GetComponent<GraphicRaycaster>();
            if (raycaster == null || !raycaster.IsActiveAndEnabled) continue;
            var hit = Raycast(c.RectTransform, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The frontmost part of the user interface the pointer can reach: in the front canvas with a raycaster that
    /// has one, the last active child of the canvas that holds a raycast target; null when there is none.
    /// </summary>
    public SceneObject FrontScreen()
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas || c.SceneObject.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            var root = c.RectTransform;
            for (int k = root.ChildCount - 1; k >= 0; k--)
                if (root.GetChild(k) is RectTransform child && child.SceneObject.ActiveInHierarchy && HoldsRaycastTarget(child))
                    return child.SceneObject;
        }
        return null;
    }

    /// <summary>Whether an active, enabled raycast target lies at or under this object, in reach of the pointer.</summary>
    public static bool HoldsRaycastTarget(RectTransform rt)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup { BlocksRaycasts: false } && c.IsActiveAndEnabled) return false;
            if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return true;
        }
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child && HoldsRaycastTarget(child)) return true;
        return false;
    }

    static SceneObject Raycast(RectTransform rt, Vector2 point)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup { BlocksRaycasts: false }) return null;
            if (c is RectMask && !rt.ContainsScreenPoint(point)) return null;
        }
        for (int i = rt.ChildCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            var hit = Raycast(child, point);
            if (hit != null) return hit;
        }
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && rt.ContainsScreenPoint(point))
                return obj;
        return null;
    }
}
