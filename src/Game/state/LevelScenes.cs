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

    static bool Has(SceneManager scenes, int level) => scenes.Exists(level.ToString(CultureInfo.InvariantCulture));

    static int Highest(SceneManager scenes)
    {
        int highest = 0;
        for (int i = 0; i < scenes.SceneCountInBuild; i++)
            if (int.TryParse(scenes.NameAt(i), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest) highest = n;
        return highest;
    }
}
