namespace TowerRun.Game.State;

/// <summary>
/// The stored counters' ranges. Numbers come from files a player can edit or damage: they are clamped into range
/// when read, and every addition saturates, so a counter never wraps to a negative value.
/// </summary>
public static class StoredCounters
{
    /// <summary>Highest level of the start-cube and offline-earnings upgrades.</summary>
    public const int MaxUpgradeLevel = 4;

    /// <summary>a + b, held at the ends of the 32-bit range instead of wrapping.</summary>
    public static int Add(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    /// <summary>Clamps a read record's counters into range; the names and old values of those that moved, or null.</summary>
    public static string Sanitise(GameDataJson r)
    {
        string changed = null;
        r.gold = Clamp(r.gold, 0, int.MaxValue, "gold", ref changed);
        r.currentLevelIndex = Clamp(r.currentLevelIndex, 1, int.MaxValue, "currentLevelIndex", ref changed);
        r.maxLevelIndex = Clamp(r.maxLevelIndex, 1, int.MaxValue, "maxLevelIndex", ref changed);
        r.cubeLevel = Clamp(r.cubeLevel, 0, MaxUpgradeLevel, "cubeLevel", ref changed);
        r.outLineLevel = Clamp(r.outLineLevel, 0, MaxUpgradeLevel, "outLineLevel", ref changed);
        return changed;
    }

    static int Clamp(int value, int min, int max, string name, ref string changed)
    {
        if (value >= min && value <= max) return value;
        int to = Math.Clamp(value, min, max);
        changed = (changed == null ? "" : changed + ", ") + $"{name} {value} to {to}";
        return to;
    }
}
