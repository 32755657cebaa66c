using tavik.sdk;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Support;

/// <summary>
/// Steps an app whose work finishes in the background (loopback HTTP and mail servers): between frames it waits
/// for the next result to be handed to the main thread rather than spinning, so the frame count stays small.
/// </summary>
public static class BackgroundSteps
{
    public const int MaxFrames = 3000;
    static readonly TimeSpan HandOverTimeout = TimeSpan.FromSeconds(15);

    public static void StepUntil(TestApp test, Func<bool> condition, string what)
    {
        test.App.MakeCurrent();
        var results = BackgroundResults.Current;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            if (condition()) return;
            test.Step();
            if (!condition() && results.UnderWay > 0) results.WaitForHandOver(HandOverTimeout);
        }
        if (!condition()) throw new TimeoutException($"{what} not reached after {MaxFrames} frames (frame {test.App.Time.FrameCount}).");
    }
}
