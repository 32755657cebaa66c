namespace TowerRun.Game.Content;

/// <summary>
/// A coarse model of a run for checking levels and planning a line: the tower (1 unit wide) rides in one of five
/// lanes (x = −1.95, −1, 0, 1, 1.95: the outer ones where steering stops) and may change lanes between pieces at least <see cref="LaneChangeRoom"/> apart. Cubes it overlaps join; walls it overlaps take their
/// height; gaps take <see cref="GapCost"/>; moving pieces are counted at their worst (a plank down, a slider or
/// spinner in the way), so a line that survives here survives any timing. The tower fails when a hazard takes
/// its last cube, which matches the game (a wall h high needs h + 1 cubes to pass with one left).
/// </summary>
public static class LevelRoutes
{
    public static readonly float[] Lanes = { -1.95f, -1f, 0f, 1f, 1.95f };

    /// <summary>Cubes a gap of this length can strip from a tower crossing it.</summary>
    public static int GapCost(float length) => (int)MathF.Ceiling(length) + 1;

    /// <summary>A line through the level: the lane held at each group of pieces (by where the group begins) and the cubes left at the finish (0: failed).</summary>
    public sealed record Line(IReadOnlyList<(float distance, float x)> Lanes, int CubesAtFinish)
    {
        public bool Passes => CubesAtFinish > 0;
    }

    /// <summary>The line that keeps the most cubes, starting with <paramref name="startCubes"/> (the base cube and any upgrades).</summary>
    public static Line Best(LevelFile level, int startCubes = 1) => Search(level, startCubes, best: true);

    /// <summary>The line that keeps the fewest (a careless player's); fails when the level can be lost.</summary>
    public static Line Worst(LevelFile level, int startCubes = 1) => Search(level, startCubes, best: false);

    /// <summary>What a piece does to a tower in the lane: cubes gained (positive) or taken (negative).</summary>
    public static int Effect(Piece p, float laneX)
    {
        var f = LevelValidator.FootprintOf(p);
        bool over = laneX + 0.5f > f.X0 + 1e-3f && laneX - 0.5f < f.X1 - 1e-3f;
        switch (p.kind)
        {
            case PieceKind.Cube: return over ? p.height ?? 1 : 0;
            case PieceKind.Wall: return over ? -(p.height ?? 1) : 0;
            case PieceKind.Gap: return -GapCost(p.length ?? 0f);
            case PieceKind.Plank:
                if (p.isHalf == true && p.showHalf is "left" or "right")
                {
                    bool onPlank = p.showHalf == "left" ? laneX - 0.5f < 0f : laneX + 0.5f > 0f;
                    if (!onPlank) return 0;
                }
                return -GapCost(p.length ?? 0f);
            case PieceKind.Slider: return -(p.num ?? 1);
            case PieceKind.Spinner: return -(p.height ?? 1);
            default: return 0;
        }
    }

    /// <summary>Room along the track the tower needs to change lanes between two pieces.</summary>
    public const float LaneChangeRoom = 1f;

    static Line Search(LevelFile level, int startCubes, bool best)
    {
        var groups = Groups(level.pieces ?? new List<Piece>());
        int n = groups.Count, lanes = Lanes.Length;
        // cubes[i, l]: cubes after group i in lane l (0: failed); from[i, l]: the lane held before.
        var cubes = new int[n + 1, lanes];
        var from = new int[n + 1, lanes];
        for (int l = 0; l < lanes; l++) cubes[0, l] = startCubes;
        for (int i = 0; i < n; i++)
        {
            int pick = 0;
            for (int k = 1; k < lanes; k++)
                if (best ? cubes[i, k] > cubes[i, pick] : cubes[i, k] < cubes[i, pick]) pick = k;
            for (int l = 0; l < lanes; l++)
            {
                int c = cubes[i, pick];
                foreach (var p in groups[i])
                    if (c > 0) c = Math.Max(0, c + Effect(p, Lanes[l]));
                cubes[i + 1, l] = c;
                from[i + 1, l] = pick;
            }
        }
        int end = 0;
        for (int l = 1; l < lanes; l++)
            if (best ? cubes[n, l] > cubes[n, end] : cubes[n, l] < cubes[n, end]) end = l;
        var path = new (float, float)[n];
        for (int i = n, l = end; i > 0; l = from[i, l], i--) path[i - 1] = (LevelValidator.FootprintOf(groups[i - 1][0]).D0, Lanes[l]);
        return new Line(path, cubes[n, end]);
    }

    // Pieces too close along the track to change lanes between them are met in one lane.
    static List<List<Piece>> Groups(List<Piece> pieces)
    {
        var sorted = new List<Piece>(pieces);
        sorted.Sort((a, b) => LevelValidator.FootprintOf(a).D0.CompareTo(LevelValidator.FootprintOf(b).D0));
        var groups = new List<List<Piece>>();
        float reach = float.NegativeInfinity;
        foreach (var p in sorted)
        {
            var f = LevelValidator.FootprintOf(p);
            if (groups.Count == 0 || f.D0 >= reach + LaneChangeRoom) groups.Add(new List<Piece>());
            groups[^1].Add(p);
            reach = MathF.Max(groups[^1].Count == 1 ? f.D1 : reach, f.D1);
        }
        return groups;
    }
}
