using TowerRun.Engine.Core;

namespace TowerRun.Desktop.Drivers;

/// <summary>
/// What paces and feeds a host's loop when something other than the player decides (the bot, a replay, the store
/// pictures): the host calls it before every frame and steps the app by the time it gives.
/// </summary>
public interface IFrameDriver
{
    /// <summary>The screen size the driver's frames are played at: the window keeps it instead of following its own size.</summary>
    (int Width, int Height) Screen { get; }

    /// <summary>Before a frame: applies what happens between frames and gives the frame's time; null when it has no frames left.</summary>
    float? NextFrame(App app);
}
