namespace TowerRun.Engine.Timing;

/// <summary>Frame time, unscaled frame time, time scale, the fixed physics step and running clocks.</summary>
public sealed class GameTime
{
    double fixedAccumulator;
    float frameDelta;

    /// <summary>Game seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Largest game time one frame may add, so a stall does not run dozens of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Game seconds since start (scaled), in double so long sessions stay exact.</summary>
    public double TimeSinceStart { get; private set; }
    public double RealTimeSinceStart { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledSeconds)
    {
        UnscaledDeltaTime = unscaledSeconds;
        RealTimeSinceStart += unscaledSeconds;
        frameDelta = Math.Min(unscaledSeconds, MaximumDeltaTime) * TimeScale;
        TimeSinceStart += frameDelta;
        fixedAccumulator += frameDelta;
    }

    /// <summary>How many fixed steps this frame runs; the remainder carries to the next frame.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        // A small tolerance keeps 60 Hz frames from drifting against a 50 Hz step by float error.
        while (fixedAccumulator + 1e-7 >= FixedDeltaTime)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        return steps;
    }

    internal void EndFrame() => FrameCount++;
}
