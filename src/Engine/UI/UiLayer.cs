using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>
/// A screen that takes the keys while it is the topmost one (see <see cref="UiSystem.TopLayer"/>): the back key
/// runs <see cref="Back"/>, confirm presses the focused button or else the primary one, and the arrows move a
/// visible focus between the layer's buttons.
/// </summary>
public sealed class UiLayer : Component
{
    public const string FocusName = "KeyFocus";
    static readonly Color FocusColor = new(1f, 0.84f, 0.2f);
    const float FocusMargin = 10f, FocusWidth = 8f;

    /// <summary>What the back key does; null when the layer cannot be left by a key (its buttons lead on).</summary>
    public Action Back { get; set; }

    /// <summary>Names the primary button when it depends on the screen's state; unset, the first primary button is it.</summary>
    public Func<Button> PickPrimary { get; set; }

    /// <summary>
    /// Whether the layer is one of the screens the keys go to (<see cref="UiSystem.TopLayer"/>). A screen always
    /// under the others (the home screen) is not: it keeps only its focus, which the game moves when no layer is up.
    /// </summary>
    public bool Stacked { get; init; } = true;

    internal int Sequence { get; set; }

    readonly List<Button> buttons = new();
    Button focused;
    RectTransform ring;

    /// <summary>The button a confirm would press now: the focused one, else the primary one (null: none shows yet).</summary>
    public Button Primary
    {
        get
        {
            if (Usable(focused)) return focused;
            if (PickPrimary != null) return PickPrimary() is { } picked && Usable(picked) ? picked : null;
            CollectButtons();
            for (int i = 0; i < buttons.Count; i++)
                if (buttons[i].IsPrimary) return buttons[i];
            return null;
        }
    }

    public Button Focused => Usable(focused) ? focused : null;

    /// <summary>Presses <see cref="Primary"/>; false when there is none.</summary>
    public bool Confirm() => Primary?.Submit() ?? false;

    /// <summary>Runs <see cref="Back"/>; false when the layer cannot be left by a key.</summary>
    public bool GoBack()
    {
        if (Back == null) return false;
        Back();
        return true;
    }

    /// <summary>Moves the focus to the next (1) or the previous (−1) usable button, from the primary one the first time.</summary>
    public void MoveFocus(int step)
    {
        CollectButtons();
        if (buttons.Count == 0) return;
        int at = buttons.IndexOf(Focused ?? Primary);
        int next = at < 0 ? 0 : ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        focused = buttons[next];
        ShowRing(focused);
        focused.Focused?.Invoke();
    }

    /// <summary>Shows the focus on the primary button at once, for a screen the keys open, so the first confirm is not a guess.</summary>
    public void FocusPrimary()
    {
        if (Primary is not { } primary) return;
        focused = primary;
        ShowRing(primary);
    }

    /// <summary>Takes the focus away (the ring goes); the next step starts from the primary button again.</summary>
    public void ClearFocus()
    {
        focused = null;
        if (ring.IsAlive()) ring.SceneObject.SetActive(false);
    }

    // Shown (not shrunk away or still popping in from nothing), enabled and interactable.
    static bool Usable(Button b) =>
        b.IsAlive() && b.IsActiveAndEnabled && b.IsInteractable() && b.Transform is RectTransform rt && rt.ScreenSize.X >= 1f && rt.ScreenSize.Y >= 1f;

    // Top to bottom as built; what cannot be pressed now is left out.
    void CollectButtons()
    {
        buttons.Clear();
        SceneObject.GetComponentsInChildren(buttons);
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (!Usable(buttons[i])) buttons.RemoveAt(i);
    }

    // A frame round the focused button, drawn over its edges; it follows the button it is put on.
    void ShowRing(Button target)
    {
        if (!ring.IsAlive()) ring = BuildRing();
        ring.SetParent(target.Transform, false);
        ring.SetAsLastSibling();
        ring.SceneObject.SetActive(true);
    }

    static RectTransform BuildRing()
    {
        var rt = Ui.Create(FocusName);
        rt.Stretch();
        rt.SizeDelta = new Vector2(FocusMargin * 2f);
        Bar(rt, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, FocusWidth));
        Bar(rt, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, FocusWidth));
        Bar(rt, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(FocusWidth, 0f));
        Bar(rt, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(FocusWidth, 0f));
        return rt;
    }

    static void Bar(RectTransform parent, Vector2 min, Vector2 max, Vector2 size)
    {
        var bar = Ui.Create("Edge", parent);
        bar.AnchorMin = min;
        bar.AnchorMax = max;
        bar.SizeDelta = size;
        bar.AnchoredPosition = Vector2.Zero;
        bar.AddImage(null, FocusColor).RaycastTarget = false;
    }

    protected internal override void OnEnabled()
    {
        if (Stacked) UiSystem.Of(App).AddLayer(this);
    }

    protected internal override void OnDisabled()
    {
        UiSystem.Of(App).RemoveLayer(this);
        ClearFocus();
    }
}
