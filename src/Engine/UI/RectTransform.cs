using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>
/// The transform of a user-interface element: a rectangle placed inside its parent's rectangle by anchors
/// (fractions of the parent), a pivot (fraction of itself), an anchored position (pivot relative to the anchor
/// point) and a size delta (size beyond the anchors' span). World units of a canvas are screen pixels, origin
/// bottom-left. Layout and the screen rectangle are computed when read and cached until an input changes.
/// Writing <see cref="Transform.LocalPosition"/> directly also works: the anchored position follows it.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100f, 100f);

    // Layout cache: own rectangle size, the local position last written, and the parent state it came from.
    Vector2 size, computedPivot;
    Vector3 lastLocal;
    bool layoutDirty = true, localSetFromOutside, writing;
    RectTransform seenParent;
    int seenParentStamp, stamp;

    // Screen cache, keyed by the world matrix and the size it was computed from.
    bool screenValid;
    Matrix4x4 screenMatrix, screenInverse;
    Vector2 screenSizeSeen, screenCenter, screenScaledSize;
    float screenRotation;
    Rect screenRect;

    /// <summary>Set by a root canvas: it sizes and scales this rectangle to the screen before layout reads it.</summary>
    internal Canvas Driver { get; set; }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return anchoredPosition; }
        set { EnsureLayout(); Set(ref anchoredPosition, value); }
    }

    /// <summary>The rectangle in its own space (pivot at the origin), in the parent's units.</summary>
    public Rect Rect
    {
        get { EnsureLayout(); return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y); }
    }

    /// <summary>Axis-aligned bounds on the screen in pixels (origin bottom-left), rotation and scale included.</summary>
    public Rect ScreenRect { get { UpdateScreen(); return screenRect; } }
    /// <summary>Centre of the rectangle on the screen.</summary>
    public Vector2 ScreenCenter { get { UpdateScreen(); return screenCenter; } }
    /// <summary>Size on the screen before rotation: the rectangle's size times its scale down the hierarchy.</summary>
    public Vector2 ScreenSize { get { UpdateScreen(); return screenScaledSize; } }
    /// <summary>Rotation on the screen in degrees, counter-clockwise (y up).</summary>
    public float ScreenRotation { get { UpdateScreen(); return screenRotation; } }

    /// <summary>Everything the draw list needs in one layout check.</summary>
    internal void GetScreenPlacement(out Rect rect, out Vector2 center, out Vector2 scaledSize, out float rotation)
    {
        UpdateScreen();
        rect = screenRect;
        center = screenCenter;
        scaledSize = screenScaledSize;
        rotation = screenRotation;
    }

    /// <summary>Sets one point anchor for both corners.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Gives the rectangle this size under its current anchors.</summary>
    public void SetSize(Vector2 newSize)
    {
        var parentSize = Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;
        SizeDelta = newSize - (anchorMax - anchorMin) * parentSize;
    }

    /// <summary>A screen point (pixels) in this rectangle's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        UpdateScreen();
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), screenInverse);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point of this rectangle's own space on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        var p = Vector3.Transform(new Vector3(localPoint, 0f), LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(ScreenToLocal(screenPoint));

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        layoutDirty = true;
        EnsureLayout();
    }

    protected override void OnChanged()
    {
        if (writing) return;
        layoutDirty = true;
        if (LocalPosition != lastLocal) localSetFromOutside = true;
    }

    /// <summary>Brings size and local position up to date with the parent's rectangle; cheap when nothing changed.</summary>
    internal void EnsureLayout()
    {
        Driver?.Refresh();
        var p = Parent as RectTransform;
        p?.EnsureLayout();
        if (!layoutDirty && p == seenParent && (p == null || p.stamp == seenParentStamp)) return;
        layoutDirty = false;
        seenParent = p;
        seenParentStamp = p?.stamp ?? 0;

        Vector2 newSize, anchorPoint;
        if (p == null)
        {
            newSize = sizeDelta;
            anchorPoint = Vector2.Zero;
        }
        else
        {
            var parentSize = p.size;
            var parentMin = -p.pivot * parentSize;
            var aMin = parentMin + anchorMin * parentSize;
            var aMax = parentMin + anchorMax * parentSize;
            newSize = (anchorMax - anchorMin) * parentSize + sizeDelta;
            anchorPoint = aMin + (aMax - aMin) * pivot;
        }
        if (localSetFromOutside)
        {
            anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - anchorPoint;
            localSetFromOutside = false;
        }

        bool shapeChanged = newSize != size || pivot != computedPivot;
        size = newSize;
        computedPivot = pivot;
        if (shapeChanged) stamp++;

        var local = new Vector3(anchorPoint + anchoredPosition, LocalPosition.Z);
        writing = true;
        if (local != LocalPosition) LocalPosition = local;
        else if (shapeChanged) MarkDirty();
        writing = false;
        lastLocal = local;
    }

    void UpdateScreen()
    {
        EnsureLayout();
        var m = LocalToWorld;
        if (screenValid && m == screenMatrix && size == screenSizeSeen) return;
        screenValid = true;
        screenMatrix = m;
        screenSizeSeen = size;
        Matrix4x4.Invert(m, out screenInverse);

        var r = Rect;
        var a = LocalToScreen(r.Min);
        var b = LocalToScreen(new Vector2(r.XMax, r.YMin));
        var c = LocalToScreen(r.Max);
        var d = LocalToScreen(new Vector2(r.XMin, r.YMax));
        screenRect = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        screenCenter = LocalToScreen(r.Center);
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        screenScaledSize = new Vector2(size.X * axisX.Length(), size.Y * axisY.Length());
        screenRotation = MathF.Atan2(axisX.Y, axisX.X) * MathUtil.Rad2Deg;
    }
}
