using TowerRun.Engine.Core;

namespace tavik.sdk.Tracking;

/// <summary>The tracking-consent component of a scene. This configuration asks for no consent, so it does nothing.</summary>
public sealed class AppTrackingTransparencyHelp : Component
{
}
