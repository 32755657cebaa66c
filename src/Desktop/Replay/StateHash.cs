using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using TowerRun.Engine.Core;
using TowerRun.Game;

namespace TowerRun.Desktop.Replay;

/// <summary>
/// A short hash of the state a run ends in: the frame and game time, the open scene, every preference, the
/// runner (root and sideways offset, state, coins), the tower's cubes, the finish multiplier, which screens show,
/// whether the pause menu is open, and the random source's next number. Two runs that end alike print the same.
/// </summary>
public static class StateHash
{
    public const string Label = "final state";

    public static string Of(App app) => Hash(Describe(app));

    static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16].ToLowerInvariant();

    /// <summary>The text the hash is taken of, one fact a line (shown by --verbose when two runs differ).</summary>
    public static string Describe(App app)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"frame {app.Time.FrameCount} time {app.Time.TimeSinceStart:R} scale {app.Time.TimeScale:R}\n");
        sb.Append("scene ").Append(app.Scenes.ActiveScene.Name).Append('\n');
        var keys = new List<string>(app.Preferences.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
            if (!key.StartsWith(Hosting.WindowMemory.KeyPrefix, StringComparison.Ordinal)) sb.Append("pref ").Append(key).Append('=').Append(Convert.ToString(app.Preferences.GetValue(key), inv)).Append('\n');

        var pc = PlayerController.instance;
        if (pc.IsAlive() && pc.parent != null)
        {
            sb.Append("runner ").Append(Vec(pc.parent.Position)).Append(' ').Append(Vec(pc.Transform.LocalPosition))
              .Append(inv, $" {pc.state} {pc.motionState} over={pc.gameOverState} coins={pc.addNum} speed={pc.speed:R}\n");
        }
        var tower = TowerBuilder.instance;
        if (tower.IsAlive()) sb.Append(inv, $"tower {tower.Transform.ChildCount} cubeNum={tower.cubeNum}\n");
        var gm = GameManager.instance;
        if (gm.IsAlive())
        {
            sb.Append(inv, $"beiShu {gm.beiShu}");
            foreach (var screen in new[] { gm.gameView, gm.passView, gm.overView, gm.rewardView, gm.setView, gm.offLineView })
                sb.Append(' ').Append(screen.IsAlive() && screen.ActiveInHierarchy ? '1' : '0');
            sb.Append('\n');
        }
        var menu = PauseMenu.instance;
        sb.Append("paused ").Append(menu.IsAlive() && menu.IsOpen).Append('\n');
        sb.Append("random ").Append(app.Random.Next().ToString(inv)).Append('\n');
        return sb.ToString();
    }

    static string Vec(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");
}
