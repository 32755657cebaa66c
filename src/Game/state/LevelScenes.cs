using System.Globalization;
using TowerRun.Engine.Scenes;

namespace TowerRun.Game.State;

/// <summary>
/// Which level numbers have a scene. A number without one falls back to the nearest lower number with the same
/// last digit that has a scene (45 plays 35, 48 plays 28 when 38 is missing), and to level 1 when there is none,
/// so the group's place in a level cycle is kept as far as the content allows.
/// </summary>
public static class LevelScenes
{
    public static int Existing(SceneManager scenes, int level)
    {
        if (level < 1) return 1;
        if (Has(scenes, level)) return level;
        int highest = Highest(scenes);
        if (level > highest) level -= (int)(10 * ((level - (long)highest + 9) / 10));
        for (; level >= 1; level -= 10)
            if (Has(scenes, level)) return level;
        return 1;
    }

    /// <summary>
    /// Past the ordered levels, level picking moves through groups of ten, five levels from each in turn: group g
    /// draws from 10g + 1 to 10g + 9 (the round tens stay out of the draw), the last group up to the highest level.
    /// </summary>
    public static int GroupCount(int highest) => Math.Max(1, (highest - 1) / 10 + 1);

    /// <summary>A level drawn from group <paramref name="group"/> (held inside the groups there are).</summary>
    public static int RandomLevel(Random random, int group, int highest)
    {
        group = Math.Clamp(group, 0, GroupCount(highest) - 1);
        return random.Next(1, Math.Min(highest - 10 * group + 1, 10)) + 10 * group;
    }

    static bool Has(SceneManager scenes, int level) => scenes.Exists(level.ToString(CultureInfo.InvariantCulture));

    /// <summary>The highest level number with a scene (0: none).</summary>
    public static int Highest(SceneManager scenes)
    {
        int highest = 0;
        for (int i = 0; i < scenes.SceneCountInBuild; i++)
            if (int.TryParse(scenes.NameAt(i), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest) highest = n;
        return highest;
    }
}
