namespace TowerRun.Game.Runner;

/// <summary>The runner root's heading.</summary>
public enum MotionState
{
    Forward = 0,
    Left = 1,
    Right = 2,
}
