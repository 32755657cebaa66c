using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>
/// A screen-space overlay: the root of a user-interface tree, drawn over the scene and ray-cast by the pointer.
/// A root canvas sizes its rectangle to the screen divided by its <see cref="CanvasScaler"/>'s factor, so its
/// world units are screen pixels. Higher <see cref="SortOrder"/> draws on top; equal orders keep the order they
/// were enabled in. A canvas below another canvas is laid out and drawn as part of it.
/// </summary>
public sealed class Canvas : Component
{
    int sortOrder;
    float appliedScale = 1f;
    bool scaleDirty = true;

    /// <summary>Order among root canvases; set again to bring one to the front.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (SceneObject != null) UiSystem.Of(App).CanvasOrderChanged();
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;
    /// <summary>Pixels per canvas unit, from the scaler (1 without one).</summary>
    public float ScaleFactor { get { Refresh(); return appliedScale; } }
    public bool IsRootCanvas => Transform.Parent is not UI.RectTransform;
    internal int EnableSequence { get; set; }

    protected internal override void OnCreated()
    {
        if (Transform is not UI.RectTransform rt) throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform.");
        if (IsRootCanvas) rt.Driver = this;
        App.Device.ScreenChanged += MarkScaleDirty;
    }

    protected internal override void OnEnabled() => UiSystem.Of(App).AddCanvas(this);
    protected internal override void OnDisabled() => UiSystem.Of(App).RemoveCanvas(this);

    protected internal override void OnDestroyed()
    {
        if (RectTransform.Driver == this) RectTransform.Driver = null;
        App.Device.ScreenChanged -= MarkScaleDirty;
    }

    /// <summary>The screen or the scaler changed: the next layout read refits the canvas.</summary>
    internal void MarkScaleDirty() => scaleDirty = true;

    /// <summary>Fits the rectangle to the screen after the screen size or the scaler changed.</summary>
    internal void Refresh()
    {
        if (!scaleDirty || !IsRootCanvas) return;
        scaleDirty = false;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        int w = App.Device.ScreenWidth, h = App.Device.ScreenHeight;
        float scale = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(w, h) : 1f;
        appliedScale = scale;
        var rt = RectTransform;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(w / scale, h / scale);
        rt.AnchoredPosition = new Vector2(w * 0.5f, h * 0.5f);
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.LocalRotation = Quaternion.Identity;
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode
{
    /// <summary>Blend between fitting the width (0) and the height (1), by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>Scale so the whole reference fits on screen: the canvas is never smaller than the reference.</summary>
    Expand,
    /// <summary>Scale so the screen is covered: the canvas is never larger than the reference (it is cropped on one axis).</summary>
    Shrink,
}

/// <summary>How a canvas scales with the screen: a constant factor, or relative to a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    ScreenMatchMode screenMatchMode;
    Vector2 referenceResolution = new(1080f, 1920f);
    float match, scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get => scaleMode; set { scaleMode = value; Changed(); } }
    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set { screenMatchMode = value; Changed(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Changed(); } }
    /// <summary>0 fits the width, 1 fits the height, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get => match; set { match = Math.Clamp(value, 0f, 1f); Changed(); } }
    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value; Changed(); } }

    protected internal override void OnEnabled() => Changed();
    protected internal override void OnDisabled() => Changed();

    void Changed() => SceneObject?.GetComponent<Canvas>()?.MarkScaleDirty();

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        float rw = MathF.Max(referenceResolution.X, 1f), rh = MathF.Max(referenceResolution.Y, 1f);
        float sx = screenWidth / rw, sy = screenHeight / rh;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), match)),
        };
    }
}
