using tavik;

namespace TowerRun.Game.State;

/// <summary>Every key of the preference store that the game, the framework and the SDK layer read and write.</summary>
public static class PrefKeys
{
    // Progress, mirrored into the save file.
    public const string gold = "gold";
    public const string LevelIndex = "LevelIndex";
    public const string TotalIndex = "TotalIndex";
    public const string cubeNum = "cubeNum";
    public const string offLine = "offLine";

    // Flow and offline time.
    public const string levelBg = "levelBg";
    public const string LastTime = "LastTime";
    public const string PassIndex = "PassIndex";
    public const string PlayIndex = "PlayIndex";
    public const string first_enter = "first_enter";
    public const string enterhome = "enterhome";

    // Choices in the shop.
    public const string SkinIndex = "SkinIndex";
    public const string RoleIndex = "RoleIndex";

    // Switches.
    public const string isSoundEnabled = FrameworkPrefKeys.SoundEnabled;
    public const string isShockEnabled = FrameworkPrefKeys.VibrationEnabled;

    // Cross-promotion and analytics counters.
    public const string RecommendRequested = FrameworkPrefKeys.RecommendRequested;
    public const string RecommendTimes = FrameworkPrefKeys.RecommendTimes;
    public const string startUpTimes = FrameworkPrefKeys.StartUpTimes;
}
