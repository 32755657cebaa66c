using System.Numerics;

namespace TowerRun.Engine.Physics;

/// <summary>A pair of colliders in contact; <see cref="Normal"/> points from B towards A.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public Vector3 Normal;
    public long Key;

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}

/// <summary>The pairs touching in this step and in the step before, to tell beginnings and endings apart.</summary>
internal sealed class ContactPairs
{
    List<ContactPair> current = new(), previous = new();
    HashSet<long> currentKeys = new(), previousKeys = new();

    public List<ContactPair> Current => current;
    public List<ContactPair> Previous => previous;

    /// <summary>This step's pairs become the previous ones; the current set starts empty.</summary>
    public void BeginStep()
    {
        (current, previous) = (previous, current);
        (currentKeys, previousKeys) = (previousKeys, currentKeys);
        ClearCurrent();
    }

    public void ClearCurrent()
    {
        current.Clear();
        currentKeys.Clear();
    }

    public bool Add(Collider a, Collider b, Vector3 normal)
    {
        long key = ContactPair.KeyOf(a, b);
        if (!currentKeys.Add(key)) return false;
        current.Add(new ContactPair { A = a, B = b, Normal = normal, Key = key });
        return true;
    }

    public bool IsCurrent(long key) => currentKeys.Contains(key);
    public bool WasPrevious(long key) => previousKeys.Contains(key);

    /// <summary>Takes out one current pair that involves <paramref name="c"/>; false when none is left.</summary>
    public bool TakeCurrentWith(Collider c, out ContactPair pair)
    {
        for (int i = 0; i < current.Count; i++)
        {
            if (current[i].A != c && current[i].B != c) continue;
            pair = current[i];
            current.RemoveAt(i);
            currentKeys.Remove(pair.Key);
            return true;
        }
        pair = default;
        return false;
    }

    public void Clear()
    {
        ClearCurrent();
        previous.Clear();
        previousKeys.Clear();
    }
}
