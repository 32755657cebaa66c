namespace TowerRun.Engine.Core;

/// <summary>
/// An insertion sort of a list in place: stable (equal items keep their order, which the physics' determinism relies
/// on), allocation-free, and quick on the nearly sorted lists the engine keeps from frame to frame.
/// </summary>
public static class StableSort
{
    /// <summary>Sorts the list so that no item stands after one it <paramref name="goesBefore"/>.</summary>
    public static void Sort<T>(List<T> list, Func<T, T, bool> goesBefore)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && goesBefore(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
