namespace TowerRun.Game.Screens;

/// <summary>The two shop categories; the numbers are those of <see cref="SKinJson.skinType"/>.</summary>
public enum ItemType
{
    /// <summary>A character that rides the tower.</summary>
    Role = 0,
    /// <summary>A cube skin.</summary>
    Skin = 1,
}
