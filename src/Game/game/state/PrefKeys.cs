namespace TowerRun.Game;

/// <summary>Keys of the preference store that the game state and flow read and write.</summary>
public static class PrefKeys
{
    public const string gold = "gold";
    public const string LevelIndex = "LevelIndex";
    public const string TotalIndex = "TotalIndex";
    public const string cubeNum = "cubeNum";
    public const string offLine = "offLine";
    public const string levelBg = "levelBg";
    public const string LastTime = "LastTime";
    public const string PassIndex = "PassIndex";
}
