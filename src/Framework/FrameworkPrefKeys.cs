namespace tavik;

/// <summary>
/// The preference keys that the framework and the SDK layer own. The stored texts never change (saves of every
/// build share them); the game's key table refers to these, so each text is written once.
/// </summary>
public static class FrameworkPrefKeys
{
    // Switches of the settings screen: 0 is on.
    public const string SoundEnabled = "isSoundEnabled";
    public const string VibrationEnabled = "isShockEnabled";

    // Cross-promotion: set once the first request of the install was skipped; requests shown since start-up.
    public const string RecommendRequested = "Recommand";
    public const string RecommendTimes = "RecommendTimes";

    // Start-ups of the install, for the analytics of early returns.
    public const string StartUpTimes = "startUpTimes";
}
