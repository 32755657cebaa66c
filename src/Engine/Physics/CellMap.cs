namespace TowerRun.Engine.Physics;

/// <summary>
/// The broad phase's cell lists by cell key: chains of entries in one array, found by a multiplicative hash (the
/// grid looks cells up many times a step; a plain array lookup beats a general dictionary's). Entries keep the
/// order a dictionary enumerates in (made one after another, a freed one taken again by the next new cell, the last
/// freed first), which a query over every cell reads its results in.
/// </summary>
internal sealed class CellMap
{
    struct Entry
    {
        public long Key;
        /// <summary>The next entry of the chain, or of the free entries; -1 ends it.</summary>
        public int Next;
        /// <summary>Null while the entry is free.</summary>
        public List<Collider> List;
    }

    const int InitialSize = 64;

    // Chain heads by hash, each an entry index + 1 (0: empty).
    int[] buckets = new int[InitialSize];
    Entry[] entries = new Entry[InitialSize];
    int shift = 64 - 6;
    int end, freeHead = -1;

    /// <summary>One past the last entry ever used: entries below it are cells or free (<see cref="ListAt"/> is null).</summary>
    public int End => end;

    /// <summary>The list of the entry at <paramref name="index"/>, null for a free entry.</summary>
    public List<Collider> ListAt(int index) => entries[index].List;

    public bool TryGetValue(long key, out List<Collider> list)
    {
        for (int i = buckets[Bucket(key)] - 1; i >= 0; i = entries[i].Next)
        {
            if (entries[i].Key != key) continue;
            list = entries[i].List;
            return true;
        }
        list = null;
        return false;
    }

    /// <summary>Adds a cell that is not in the map.</summary>
    public void Add(long key, List<Collider> list)
    {
        int index;
        if (freeHead >= 0)
        {
            index = freeHead;
            freeHead = entries[index].Next;
        }
        else
        {
            if (end == entries.Length) Grow();
            index = end++;
        }
        int bucket = Bucket(key);
        entries[index] = new Entry { Key = key, List = list, Next = buckets[bucket] - 1 };
        buckets[bucket] = index + 1;
    }

    public void Remove(long key)
    {
        int bucket = Bucket(key);
        for (int i = buckets[bucket] - 1, previous = -1; i >= 0; previous = i, i = entries[i].Next)
        {
            if (entries[i].Key != key) continue;
            if (previous < 0) buckets[bucket] = entries[i].Next + 1;
            else entries[previous].Next = entries[i].Next;
            entries[i] = new Entry { Next = freeHead };
            freeHead = i;
            return;
        }
    }

    int Bucket(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> shift);

    // Twice the room, every chain laid again; the entries keep their places, so the order stays.
    void Grow()
    {
        Array.Resize(ref entries, entries.Length * 2);
        buckets = new int[entries.Length];
        shift--;
        for (int i = 0; i < end; i++)
        {
            if (entries[i].List == null) continue;
            int bucket = Bucket(entries[i].Key);
            entries[i].Next = buckets[bucket] - 1;
            buckets[bucket] = i + 1;
        }
    }
}
