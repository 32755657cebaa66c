using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Options;

/// <summary>
/// The high-contrast option on the in-run display: white texts get a solid black outline and the see-through dark
/// pills behind the counters turn nearly opaque, so the display reads over any sky. Off gives the layout's looks back.
/// </summary>
public sealed class HighContrastHud : Component
{
    public const float PillAlpha = 0.85f;

    readonly List<(Text Text, bool Outline, Color Colour)> texts = new();
    readonly List<(Image Image, Color Colour)> pills = new();
    Action apply;
    bool collected, shown;

    protected override void OnEnabled()
    {
        apply ??= Apply;
        GameOptions.Current.Changed += apply;
        Apply();
    }

    protected override void OnDisabled() => GameOptions.Current.Changed -= apply;

    void Collect()
    {
        collected = true;
        foreach (var t in SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.Color.R > 0.9f && t.Color.G > 0.9f && t.Color.B > 0.9f) texts.Add((t, t.Outline, t.OutlineColor));
        foreach (var i in SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (i.Color.A < 0.5f && i.Color.R + i.Color.G + i.Color.B < 1f) pills.Add((i, i.Color));
    }

    void Apply()
    {
        bool on = GameOptions.Current.HighContrast;
        if (on == shown) return;
        if (!collected) Collect();
        shown = on;
        foreach (var (text, outline, colour) in texts)
        {
            if (!text.IsAlive()) continue;
            text.Outline = on || outline;
            text.OutlineColor = on ? Color.Black : colour;
        }
        foreach (var (image, colour) in pills)
            if (image.IsAlive()) image.Color = on ? colour.WithAlpha(PillAlpha) : colour;
    }
}
