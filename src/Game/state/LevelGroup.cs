using TowerRun.Engine.Platform;

namespace TowerRun.Game.State;

/// <summary>
/// The level group a level is played in, which picks its look. Random levels are drawn from the group the level
/// picker keeps in "levelBg"; the levels played in order before them pass through the groups by their number, a
/// fifth of the ordered levels each, so every look shows up in the first sessions.
/// </summary>
public static class LevelGroup
{
    public const int Count = 5;

    public static int Of(PreferenceStore p, int level, int maxLevelNum)
    {
        if (p.GetInt(PrefKeys.TotalIndex, 1) > maxLevelNum) return Math.Clamp(p.GetInt(PrefKeys.levelBg, 0), 0, Count - 1);
        return Math.Clamp((level - 1) * Count / maxLevelNum, 0, Count - 1);
    }
}
