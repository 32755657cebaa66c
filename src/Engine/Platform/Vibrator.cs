using TowerRun.Engine.Core;

namespace TowerRun.Engine.Platform;

/// <summary>
/// The device's vibration motor. The desktop has none: each request is counted (tests read the count and the last
/// duration) and handed to <see cref="Device"/> when a platform sets one; otherwise nothing happens.
/// </summary>
public sealed class Vibrator : IFrameSystem
{
    public int Order => 950;

    /// <summary>The platform's motor, or null where there is none.</summary>
    public Action<long> Device { get; set; }
    public int RequestCount { get; private set; }
    public long LastMilliseconds { get; private set; }

    /// <summary>The app's vibrator, installed on first use.</summary>
    public static Vibrator Of(App app) => app.GetSystem<Vibrator>() ?? app.AddSystem(new Vibrator());

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        RequestCount++;
        LastMilliseconds = milliseconds;
        Device?.Invoke(milliseconds);
    }
}
