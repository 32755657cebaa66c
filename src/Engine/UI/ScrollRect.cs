using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past the edges with growing resistance and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the player drags <see cref="Content"/> inside <see cref="Viewport"/> (this object's rectangle
/// unless set) along the enabled axes; released, it coasts with <see cref="Velocity"/> slowing by
/// <see cref="DecelerationRate"/> per second and springs back from past the edges in about
/// <see cref="Elasticity"/> seconds. Runs on real time. Positions are in the viewport's units; the normalised
/// positions are 0 at the left/bottom end and 1 at the right/top end. Subclasses extend the drag hooks.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IAfterFrameHook
{
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;

    public RectTransform Content { get; set; }
    public RectTransform Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;
    /// <summary>Seconds the spring back from past an edge roughly takes.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Content speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }
    /// <summary>Raised after the content moved or the bounds changed, with the normalised position.</summary>
    public UiEvent<Vector2> OnValueChanged { get; }

    public ScrollRect() => OnValueChanged = new UiEvent<Vector2>(this, nameof(OnValueChanged));

    RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(viewBounds.XMin, viewBounds.Width, contentBounds.XMin, contentBounds.Width); }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(viewBounds.YMin, viewBounds.Height, contentBounds.YMin, contentBounds.Height); }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Ends coasting at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        UpdateBounds();
        pointerStartLocal = ViewRect.ScreenToLocal(e.Position);
        contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content == null) return;
        UpdateBounds();
        var position = contentStartPosition + (ViewRect.ScreenToLocal(e.Position) - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e) => IsDragging = false;

    protected internal override void OnDisabled()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    public void OnAfterFrame()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f && !IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            position.X = Coast(position.X, offset.X, ref velocity.X, dt);
            position.Y = Coast(position.Y, offset.Y, ref velocity.Y, dt);
            Velocity = velocity;
            if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dt > 0f && IsDragging && Inertia)
        {
            var dragVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, dragVelocity, MathUtil.Clamp01(dt * 10f));
        }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            prevPosition = Content.AnchoredPosition;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>One axis of one released frame: spring back when past an edge, else coast and slow down.</summary>
    float Coast(float position, float offset, ref float velocity, float dt)
    {
        if (MovementType == ScrollMovementType.Elastic && offset != 0f)
        {
            position = SmoothDamp(position, position + offset, ref velocity, Elasticity, dt);
            if (MathF.Abs(velocity) < 1f) velocity = 0f;
            return position;
        }
        if (!Inertia)
        {
            velocity = 0f;
            return position;
        }
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < 1f) velocity = 0f;
        return position + velocity * dt;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        var position = Content.AnchoredPosition;
        float target = (axis == 0 ? position.X : position.Y) + (viewMin - value * hidden) - contentMin;
        if (axis == 0) position.X = target; else position.Y = target;
        var velocity = Velocity;
        if (axis == 0) velocity.X = 0f; else velocity.Y = 0f;
        Velocity = velocity;
        if (Vector2.Distance(position, Content.AnchoredPosition) > 0.01f)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        if (contentSize - viewSize <= 0.001f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>The view's rectangle and the content's bounds in the view's space; content smaller than the view counts as view-sized.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content == null) { contentBounds = default; return; }
        var r = Content.Rect;
        var a = view.ScreenToLocal(Content.LocalToScreen(r.Min));
        var b = view.ScreenToLocal(Content.LocalToScreen(new Vector2(r.XMax, r.YMin)));
        var c = view.ScreenToLocal(Content.LocalToScreen(r.Max));
        var d = view.ScreenToLocal(Content.LocalToScreen(new Vector2(r.XMin, r.YMax)));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var size = max - min;
        var center = (min + max) * 0.5f;
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0f) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0f) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = Rect.FromMinMax(center - size * 0.5f, center + size * 0.5f);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit inside the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            float minOffset = viewBounds.XMin - (contentBounds.XMin + delta.X);
            float maxOffset = viewBounds.XMax - (contentBounds.XMax + delta.X);
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float minOffset = viewBounds.YMin - (contentBounds.YMin + delta.Y);
            float maxOffset = viewBounds.YMax - (contentBounds.YMax + delta.Y);
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>Resistance past an edge: the content follows less the further it is pulled.</summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target (the usual smooth-damp step).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
