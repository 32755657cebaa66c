using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text. The drawn colour is
/// <see cref="Color"/> times <see cref="Tint"/> (a button's press tint) times the alpha of enclosing canvas groups.
/// A raycast target catches the pointer where it is drawn, even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Colour multiplier owned by interaction feedback (buttons), kept apart from <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour's alpha; tweens and fades set this.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void OnCreated()
    {
        if (Transform is not UI.RectTransform) throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform.");
    }
}

/// <summary>Fades, disables and un-blocks a subtree at once; groups nest by multiplying alpha.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>False makes the buttons below ignore clicks.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from this object up lets the subtree be used.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }
}

/// <summary>Clips drawing and pointer hits of everything below to this rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
