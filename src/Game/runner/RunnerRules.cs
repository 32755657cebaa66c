namespace TowerRun.Game.Runner;

/// <summary>The runner's numbers that the rules, the route model and the bot must agree on.</summary>
public static class RunnerRules
{
    /// <summary>Steering stops at this sideways offset on either side of the centre line.</summary>
    public const float SteerLimit = 1.95f;
    /// <summary>Sideways offset per unit of the "Mouse X" axis (8 degrees, in radians).</summary>
    public const float SteerPerAxisUnit = 8f * 0.017453292f;
    /// <summary>Height on the track where ground effects and the trail lie.</summary>
    public const float TrackHeight = -0.45f;
}
