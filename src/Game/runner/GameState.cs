namespace TowerRun.Game.Runner;

/// <summary>Whether the runner moves.</summary>
public enum GameState
{
    Playing = 0,
    Stop = 1,
}
