namespace TowerRun.Game.State;

/// <summary>Units of the offline-time queries.</summary>
public enum TimeType
{
    Hour = 0,
    Minute = 1,
    Second = 2,
}
