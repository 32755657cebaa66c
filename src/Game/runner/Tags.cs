using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Runner;

/// <summary>
/// Every tag text the content assigns and the rules test. Content and rules both read these, so a misspelt tag is a
/// build error instead of a pickup that silently does nothing.
/// </summary>
public static class Tags
{
    // Objects the screens and the tower look up.
    public const string Player = "Player";
    public const string Ending = "Ending";
    public const string GoldPos = "GoldPos";
    public const string yuanhuan = "yuanhuan";
    public const string MainCamera = Camera.MainCameraTag;
    public const string Untagged = SceneObject.Untagged;

    // Corner zones and runner triggers.
    public const string Right = "Right";
    public const string Left = "Left";
    public const string qz = "qz";
    public const string Coin = "Coin";

    // Pickups of the tower.
    public const string TowerBuild = "TowerBuild";
    public const string SpeedUp = "SpeedUp";
    public const string Magnet = "Magnet";

    // Hazards and the finish.
    public const string Barriere = "Barriere";
    public const string Empty = "Empty";
    public const string Xn = "Xn";
    public const string Finish = "Finish";

    /// <summary>Tags the player controller handles on a trigger contact.</summary>
    public static readonly string[] RunnerTriggers = { Right, Left, qz, Coin };
    /// <summary>Tags the tower builder handles on a trigger contact.</summary>
    public static readonly string[] TowerTriggers = { TowerBuild, SpeedUp, Magnet };
    /// <summary>Tags the collectables (tower cubes) and the player's board handle on a collision.</summary>
    public static readonly string[] Hazards = { Barriere, Empty, Xn, Finish };
    /// <summary>Tags found by a scene search rather than by a contact.</summary>
    public static readonly string[] LookedUp = { Player, Ending, GoldPos, yuanhuan, MainCamera };

    /// <summary>Every tag some rule handles (untagged objects are handled by being ignored).</summary>
    public static IEnumerable<string> Handled => RunnerTriggers.Concat(TowerTriggers).Concat(Hazards).Concat(LookedUp).Append(Untagged);
}
