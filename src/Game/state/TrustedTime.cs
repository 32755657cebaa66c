using TowerRun.Engine.Core;

namespace TowerRun.Game.State;

/// <summary>
/// The trusted-time library of the Android build, reached through the engine's bridge to Android code. It says by
/// how many seconds the device clock runs ahead of trusted time, so winding the clock on earns no offline gold.
/// </summary>
public interface ITrustedTimeLibrary
{
    void PeriodStart(object activity);
    void PeriodEnd(object activity);
    /// <summary>Seconds by which the device clock is ahead of trusted time (the activity may be null).</summary>
    long Offset(object activity);
    /// <summary>True when the library has no trusted time and the device clock is in use.</summary>
    bool UsingDeviceTime();
}

/// <summary>
/// Where the platform hands the game its trusted-time library and current activity. Off Android both stay null and
/// every trusted-clock step does nothing: the device clock is the clock.
/// </summary>
public static class TrustedTime
{
    static readonly AppStatic<ITrustedTimeLibrary> library = new();
    static readonly AppStatic<object> activity = new();

    public static ITrustedTimeLibrary Library
    {
        get => library.Value;
        set => library.Value = value;
    }

    public static object CurrentActivity
    {
        get => activity.Value;
        set => activity.Value = value;
    }
}
