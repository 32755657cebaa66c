using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.Settings;

/// <summary>
/// Picks how the interface scales: by height on tablets, by width on phones. On the desktop the window's shape
/// decides, and it is asked again whenever the window is resized.
/// </summary>
public sealed class CanvasControl : Component
{
    /// <summary>The model the desktop program reports.</summary>
    public const string DesktopModel = "Desktop";
    /// <summary>Narrow side over long side from which a window counts as tablet-shaped (3:4 is 0.75, phones are below 0.6).</summary>
    public const float TabletAspect = 0.7f;

    public Canvas canvas;

    Action onScreenChanged;

    /// <summary>Whether the device model names a tablet of the "ipa" family.</summary>
    public static bool IsPad()
    {
        string model = (App.Current.Device.Model ?? string.Empty).ToLowerInvariant().Trim();
        if (model.Length < 3 || model.StartsWith("iph", StringComparison.Ordinal)) return false;
        return model.StartsWith("ipa", StringComparison.Ordinal);
    }

    public static bool IsTabletShaped(int width, int height) =>
        width > 0 && height > 0 && (float)Math.Min(width, height) / Math.Max(width, height) >= TabletAspect;

    /// <summary>Whether the layout for tablets applies: a tablet, or a desktop window of a tablet's shape.</summary>
    public bool UseTabletLayout()
    {
        var d = App.Device;
        return IsPad() || (d.Model == DesktopModel && IsTabletShaped(d.ScreenWidth, d.ScreenHeight));
    }

    protected override void OnEnabled()
    {
        Apply();
        onScreenChanged ??= Apply;
        App.Device.ScreenChanged += onScreenChanged;
    }

    protected override void OnDisabled() => App.Device.ScreenChanged -= onScreenChanged;

    void Apply()
    {
        var scaler = canvas.IsAlive() ? canvas.SceneObject.GetComponent<CanvasScaler>() : null;
        if (scaler != null) scaler.MatchWidthOrHeight = UseTabletLayout() ? 1f : 0f;
    }
}
