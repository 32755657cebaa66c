using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>
/// A clickable element: a press and release on it (without a drag in between) raises <see cref="OnClick"/> while
/// it is interactable. While held it tints its target graphic (the image on the same object unless set).
/// Disabling the component turns the button off entirely: it takes no events.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    bool interactable = true, pointerDown, pointerInside;
    Graphic targetGraphic;

    public UiEvent OnClick { get; }

    public Button() => OnClick = new UiEvent(this, nameof(OnClick));
    /// <summary>The graphic the press tint goes to; the first graphic on this object unless set.</summary>
    public Graphic TargetGraphic
    {
        get => targetGraphic.IsAlive() ? targetGraphic : targetGraphic = SceneObject?.GetComponent<Graphic>();
        set => targetGraphic = value;
    }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The screen's way on (next, collect, try again): the confirm key or pad button presses it.</summary>
    public bool IsPrimary { get; set; }

    /// <summary>Told when the keys' focus comes to the button (a pager brings the page it is on into view).</summary>
    public Action Focused { get; set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyTint(); }
    }

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnDisabled()
    {
        pointerDown = pointerInside = false;
        var graphic = TargetGraphic;
        if (graphic.IsAlive()) graphic.Tint = Color.White;
    }

    public void OnPointerDown(PointerEventData e) { pointerDown = true; ApplyTint(); }
    public void OnPointerUp(PointerEventData e) { pointerDown = false; ApplyTint(); }
    public void OnPointerEnter(PointerEventData e) { pointerInside = true; ApplyTint(); }
    public void OnPointerExit(PointerEventData e) { pointerInside = false; ApplyTint(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Presses the button as a click would (a key or pad confirm); false when it is not interactable.</summary>
    public bool Submit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    void ApplyTint()
    {
        var graphic = TargetGraphic;
        if (!graphic.IsAlive()) return;
        graphic.Tint = !IsInteractable() ? DisabledColor : pointerDown && pointerInside ? PressedColor : NormalColor;
    }
}
