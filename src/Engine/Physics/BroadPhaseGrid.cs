using System.Numerics;

namespace TowerRun.Engine.Physics;

/// <summary>
/// A uniform hash grid of colliders by world bounds. Colliders that would span too many cells go to a short list
/// that every query checks. Cell lists are pooled and a collider's cells change only when it crosses into others,
/// so steady use allocates nothing and costs little.
/// </summary>
internal sealed class BroadPhaseGrid
{
    const int MaxCellsPerCollider = 512;
    const int MaxCellsPerQuery = 4096;
    // A cell's list starts with room for a tower's worth of cubes, so steps in a busy cell do not grow it.
    const int CellRoom = 16;

    readonly float inverseCellSize;
    readonly CellMap cells = new();
    readonly Stack<List<Collider>> spareLists = new();
    readonly List<Collider> oversized = new();

    public BroadPhaseGrid(float cellSize) => inverseCellSize = 1f / cellSize;

    /// <summary>Adds a collider by its current world bounds and remembers its cells.</summary>
    public void Insert(Collider c) => Insert(c, c.WorldBounds);

    /// <summary>Adds a collider over <paramref name="b"/> (a box around where it may be) and remembers its cells.</summary>
    public void Insert(Collider c, in Bounds b)
    {
        c.Grid = this;
        c.GridBounds = b;
        Cell(b.Min, out c.CellMinX, out c.CellMinY, out c.CellMinZ);
        Cell(b.Max, out c.CellMaxX, out c.CellMaxY, out c.CellMaxZ);
        long count = (long)(c.CellMaxX - c.CellMinX + 1) * (c.CellMaxY - c.CellMinY + 1) * (c.CellMaxZ - c.CellMinZ + 1);
        c.InOversized = count > MaxCellsPerCollider;
        if (c.InOversized)
        {
            oversized.Add(c);
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    AddTo(Key(x, y, z), c);
    }

    /// <summary>Files a collider over <paramref name="b"/>, touching the cells only when it has moved into other ones.</summary>
    public void Update(Collider c, in Bounds b)
    {
        if (c.Grid == this && !c.InOversized)
        {
            Cell(b.Min, out int x0, out int y0, out int z0);
            Cell(b.Max, out int x1, out int y1, out int z1);
            if (x0 == c.CellMinX && y0 == c.CellMinY && z0 == c.CellMinZ && x1 == c.CellMaxX && y1 == c.CellMaxY && z1 == c.CellMaxZ)
            {
                c.GridBounds = b;
                return;
            }
        }
        Refile(c, b);
    }

    /// <summary>
    /// Leaves the cells as removing the collider and inserting it over <paramref name="b"/> would (it comes last in
    /// each of its cells, the order queries find it in), but adds and drops only the cells it left or entered.
    /// </summary>
    public void Refile(Collider c, in Bounds b)
    {
        Cell(b.Min, out int x0, out int y0, out int z0);
        Cell(b.Max, out int x1, out int y1, out int z1);
        if (c.Grid != this || c.InOversized || (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            Remove(c);
            Insert(c, b);
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    if (x < x0 || x > x1 || y < y0 || y > y1 || z < z0 || z > z1) RemoveFrom(Key(x, y, z), c);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    bool kept = x >= c.CellMinX && x <= c.CellMaxX && y >= c.CellMinY && y <= c.CellMaxY && z >= c.CellMinZ && z <= c.CellMaxZ;
                    if (!kept) AddTo(Key(x, y, z), c);
                    else if (cells.TryGetValue(Key(x, y, z), out var list) && list[^1] != c)
                    {
                        list.Remove(c);
                        list.Add(c);
                    }
                }
        c.GridBounds = b;
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0;
        c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
    }

    /// <summary>Removes a collider from the cells it was inserted into; emptied cells go back to the pool.</summary>
    public void Remove(Collider c)
    {
        if (c.Grid != this) return;
        c.Grid = null;
        if (c.InOversized)
        {
            oversized.Remove(c);
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    RemoveFrom(Key(x, y, z), c);
    }

    void AddTo(long key, Collider c)
    {
        if (!cells.TryGetValue(key, out var list))
        {
            list = spareLists.Count > 0 ? spareLists.Pop() : new List<Collider>(CellRoom);
            cells.Add(key, list);
        }
        list.Add(c);
    }

    void RemoveFrom(long key, Collider c)
    {
        if (!cells.TryGetValue(key, out var list)) return;
        list.Remove(c);
        if (list.Count > 0) return;
        cells.Remove(key);
        spareLists.Push(list);
    }

    /// <summary>Adds to <paramref name="results"/> each collider whose filed bounds meet <paramref name="area"/>, once per stamp.</summary>
    public void Query(in Bounds area, int stamp, List<Collider> results)
    {
        Cell(area.Min, out int x0, out int y0, out int z0);
        Cell(area.Max, out int x1, out int y1, out int z1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            for (int i = 0; i < cells.End; i++)
                if (cells.ListAt(i) is { } list) ConsiderAll(list, area, stamp, results);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                        if (cells.TryGetValue(Key(x, y, z), out var list)) ConsiderAll(list, area, stamp, results);
        }
        ConsiderAll(oversized, area, stamp, results);
    }

    static void ConsiderAll(List<Collider> list, in Bounds area, int stamp, List<Collider> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            if (c.GridBounds.Intersects(area)) results.Add(c);
        }
    }

    void Cell(Vector3 p, out int x, out int y, out int z)
    {
        x = Clamp(MathF.Floor(p.X * inverseCellSize));
        y = Clamp(MathF.Floor(p.Y * inverseCellSize));
        z = Clamp(MathF.Floor(p.Z * inverseCellSize));
    }

    // Keeps keys inside 21 bits per axis (a million cells each way); objects further out share the edge cells.
    static int Clamp(float cell) => (int)Math.Clamp(cell, -1_000_000f, 1_000_000f);

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
