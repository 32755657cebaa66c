namespace TowerRun.Game.Runner;

/// <summary>
/// The numbers of the run's rules, in one place: the runner's components, the route model of the levels and the bot
/// all read them here.
/// </summary>
public static class RunnerRules
{
    /// <summary>Steering stops at this sideways offset on either side of the centre line.</summary>
    public const float SteerLimit = 1.95f;
    /// <summary>Sideways offset per unit of the "Mouse X" axis (8 degrees, in radians).</summary>
    public const float SteerPerAxisUnit = 8f * 0.017453292f;
    /// <summary>Height on the track where ground effects and the trail lie.</summary>
    public const float TrackHeight = -0.45f;

    /// <summary>Forward speed of the runner, and on a speed-up pad for how long at what speed.</summary>
    public const float NormalSpeed = 15f;
    public const float BoostSpeed = 25f;
    public const float BoostSeconds = 2f;

    /// <summary>A magnet pulls the cubes within this radius of the tower into it for this long.</summary>
    public const float MagnetSeconds = 3f;
    public const float MagnetRadius = 5f;

    /// <summary>Cubes the start-cube upgrade can add under the base cube.</summary>
    public const int MaxStartCubes = 4;

    /// <summary>The multiplier of a run before any finish step.</summary>
    public const int StartMultiplier = 1;
    /// <summary>The multiplier of the finish block at the top of the staircase.</summary>
    public const int FinishMultiplier = 20;

    /// <summary>Seconds from the end of a run to its result screen.</summary>
    public const float ResultDelay = 3f;
}

/// <summary>The finish multiplier: a step named n raises it only when n is higher; steps 20 and 15 give 15 and 10, any other n − 1.</summary>
public static class Multiplier
{
    public static int AfterStep(int current, int step)
    {
        if (step <= current) return current;
        return step switch
        {
            20 => 15,
            15 => 10,
            _ => step - 1,
        };
    }
}
