namespace TowerRun.Game.Content.Levels;

/// <summary>
/// A coarse model of a run for checking levels and planning a line: the tower (1 unit wide) rides in one of five
/// lanes (x = −1.95, −1, 0, 1, 1.95: the outer ones where steering stops) and may change lanes between pieces at
/// least <see cref="LaneChangeRoom"/> apart (the <see cref="Richest"/> line at 1 unit). Cubes it overlaps join;
/// walls it overlaps take their height. The tower fails when a hazard takes its last cube, which matches the game
/// (a wall h high needs h + 1 cubes to pass with one left). What timing decides is bounded from both sides: the <see cref="Best"/> line pays every gap
/// <see cref="GapCost"/>, meets moving pieces at their worst and counts no magnet, so it survives any timing; the
/// <see cref="Careless"/> line pays a gap one cube, meets moving pieces at their kindest and lets a magnet pull in
/// every cube in its reach, so when it fails here it fails in the game whatever the timing.
/// </summary>
public static class LevelRoutes
{
    public static readonly float[] Lanes = { -RunnerRules.SteerLimit, -1f, 0f, 1f, RunnerRules.SteerLimit };

    /// <summary>Cubes a gap of this length can strip from a tower crossing it.</summary>
    public static int GapCost(float length) => (int)MathF.Ceiling(length) + 1;

    /// <summary>A line through the level: the lane held at each group of pieces (by where the group begins) and the cubes left at the finish (0: failed).</summary>
    public sealed record Line(IReadOnlyList<(float distance, float x)> Lanes, int CubesAtFinish)
    {
        public bool Passes => CubesAtFinish > 0;
    }

    /// <summary>The line that keeps the most cubes at the heaviest costs, starting with <paramref name="startCubes"/> (the base cube and any upgrades).</summary>
    public static Line Best(LevelFile level, int startCubes = 1) => Search(level, startCubes, heaviest: true);

    /// <summary>
    /// The same at the lightest costs, with every magnet taken and lanes changed as quickly as a tower can: about the
    /// most cubes a line can bring to the finish (a tower weaving inside a group of pieces may take a few more).
    /// </summary>
    public static Line Richest(LevelFile level, int startCubes = 1) => Search(level, startCubes, heaviest: false);

    /// <summary>
    /// A careless player's line: the centre lane held from start to finish without steering, at the kindest costs.
    /// When it fails the level can be lost.
    /// </summary>
    public static Line Careless(LevelFile level, int startCubes = 1)
    {
        var pieces = Sorted(level.pieces ?? new List<Piece>());
        int c = startCubes;
        float pulling = float.NegativeInfinity;
        foreach (var p in pieces)
        {
            if (c == 0) break;
            var f = LevelValidator.FootprintOf(p);
            if (p.kind == PieceKind.Magnet && Overlaps(f, 0f)) pulling = f.D0 + MagnetReach(level.speed);
            else if (p.kind == PieceKind.Cube && f.D0 <= pulling) c += p.height ?? 1;
            else c = Math.Max(0, c + Effect(p, 0f, heaviest: false));
        }
        return new Line(new[] { (0f, 0f) }, c);
    }

    /// <summary>How far past a magnet its pull can take cubes: while it works, at up to the speed-up's pace, its radius around the tower and a cube's length.</summary>
    public static float MagnetReach(float levelSpeed) =>
        MathF.Max(levelSpeed, RunnerRules.BoostSpeed) * RunnerRules.MagnetSeconds + RunnerRules.MagnetRadius + 1f;

    static bool Overlaps(LevelValidator.Footprint f, float laneX) => laneX + 0.5f > f.X0 + 1e-3f && laneX - 0.5f < f.X1 - 1e-3f;

    /// <summary>
    /// What a piece does to a tower in the lane: cubes gained (positive) or taken (negative); gaps and moving pieces
    /// at their heaviest cost, or at their lightest.
    /// </summary>
    public static int Effect(Piece p, float laneX, bool heaviest = true)
    {
        var f = LevelValidator.FootprintOf(p);
        bool over = Overlaps(f, laneX);
        switch (p.kind)
        {
            case PieceKind.Cube: return over ? p.height ?? 1 : 0;
            case PieceKind.Wall: return over ? -(p.height ?? 1) : 0;
            case PieceKind.Gap: return heaviest ? -GapCost(p.length ?? 0f) : -1;
            case PieceKind.Plank:
                if (p.isHalf == true && p.showHalf is "left" or "right")
                {
                    bool onPlank = p.showHalf == "left" ? laneX - 0.5f < 0f : laneX + 0.5f > 0f;
                    if (!onPlank) return 0;
                }
                return heaviest ? -GapCost(p.length ?? 0f) : 0;
            case PieceKind.Slider: return heaviest ? -(p.num ?? 1) : 0;
            case PieceKind.Spinner: return heaviest ? -(p.height ?? 1) : 0;
            default: return 0;
        }
    }

    /// <summary>Room along the track the tower needs to change lanes between two pieces.</summary>
    public const float LaneChangeRoom = 3f;
    const float QuickestLaneChange = 1f;

    static Line Search(LevelFile level, int startCubes, bool heaviest)
    {
        var groups = Groups(level.pieces ?? new List<Piece>(), heaviest ? LaneChangeRoom : QuickestLaneChange);
        var pulled = heaviest ? null : Pulled(level);
        int n = groups.Count, lanes = Lanes.Length;
        // cubes[i, l]: cubes after group i in lane l (0: failed); from[i, l]: the lane held before.
        var cubes = new int[n + 1, lanes];
        var from = new int[n + 1, lanes];
        for (int l = 0; l < lanes; l++) cubes[0, l] = startCubes;
        for (int i = 0; i < n; i++)
        {
            int pick = 0;
            for (int k = 1; k < lanes; k++)
                if (cubes[i, k] > cubes[i, pick]) pick = k;
            for (int l = 0; l < lanes; l++)
            {
                int c = cubes[i, pick];
                foreach (var p in groups[i])
                    if (c > 0) c = Math.Max(0, c + (pulled != null && pulled.Contains(p) ? p.height ?? 1 : Effect(p, Lanes[l], heaviest)));
                cubes[i + 1, l] = c;
                from[i + 1, l] = pick;
            }
        }
        int end = 0;
        for (int l = 1; l < lanes; l++)
            if (cubes[n, l] > cubes[n, end]) end = l;
        var path = new (float, float)[n];
        for (int i = n, l = end; i > 0; l = from[i, l], i--) path[i - 1] = (LevelValidator.FootprintOf(groups[i - 1][0]).D0, Lanes[l]);
        return new Line(path, cubes[n, end]);
    }

    /// <summary>Coins a tower in the lane takes from a group of pieces.</summary>
    static int CoinsIn(List<Piece> group, float laneX)
    {
        int n = 0;
        foreach (var p in group)
            if (p.kind == PieceKind.Coin && Overlaps(LevelValidator.FootprintOf(p), laneX)) n++;
        return n;
    }

    /// <summary>Coins a line takes: in each group, those in the lane it holds there.</summary>
    public static int CoinsOn(LevelFile level, Line line)
    {
        var groups = Groups(level.pieces ?? new List<Piece>(), LaneChangeRoom);
        int n = 0;
        for (int i = 0; i < groups.Count && i < line.Lanes.Count; i++) n += CoinsIn(groups[i], line.Lanes[i].x);
        return n;
    }

    /// <summary>
    /// A coin hunter's line: the most coins a line can take at the heaviest costs while still bringing
    /// <paramref name="keep"/> cubes to the finish (the most cubes among lines with as many coins). Where coins lie
    /// beside the cubes, it leaves cubes behind for them. Fails (0 cubes) only when no line passes at all.
    /// </summary>
    public static Line Coins(LevelFile level, int startCubes = 1, int keep = 2)
    {
        var groups = Groups(level.pieces ?? new List<Piece>(), LaneChangeRoom);
        int n = groups.Count, lanes = Lanes.Length;
        int most = startCubes + 1;
        foreach (var p in level.pieces ?? new List<Piece>())
            if (p.kind == PieceKind.Cube) most += p.height ?? 1;
        // coins[i, l, c]: the most coins after group i in lane l with c cubes left (−1: no such line).
        var coins = new int[n + 1, lanes, most + 1];
        var from = new (int Lane, int Cubes)[n + 1, lanes, most + 1];
        for (int i = 0; i <= n; i++)
            for (int l = 0; l < lanes; l++)
                for (int c = 0; c <= most; c++) coins[i, l, c] = -1;
        int start = Math.Min(startCubes, most);
        for (int l = 0; l < lanes; l++) coins[0, l, start] = 0;
        for (int i = 0; i < n; i++)
            for (int l = 0; l < lanes; l++)
            {
                int taken = CoinsIn(groups[i], Lanes[l]);
                for (int pl = 0; pl < lanes; pl++)
                    for (int pc = 1; pc <= most; pc++)
                    {
                        int had = coins[i, pl, pc];
                        if (had < 0) continue;
                        int c = pc;
                        foreach (var p in groups[i])
                            if (c > 0) c = Math.Max(0, c + Effect(p, Lanes[l]));
                        c = Math.Min(c, most);
                        if (c == 0 || had + taken <= coins[i + 1, l, c]) continue;
                        coins[i + 1, l, c] = had + taken;
                        from[i + 1, l, c] = (pl, pc);
                    }
            }
        int endLane = -1, endCubes = 0;
        for (int need = Math.Max(1, keep); need >= 1 && endLane < 0; need--)
            for (int l = 0; l < lanes; l++)
                for (int c = need; c <= most; c++)
                {
                    if (coins[n, l, c] < 0) continue;
                    if (endLane < 0 || coins[n, l, c] > coins[n, endLane, endCubes] || coins[n, l, c] == coins[n, endLane, endCubes] && c > endCubes)
                        (endLane, endCubes) = (l, c);
                }
        if (endLane < 0) return new Line(new[] { (0f, 0f) }, 0);
        var path = new (float, float)[n];
        for (int i = n, l = endLane, c = endCubes; i > 0; i--)
        {
            path[i - 1] = (LevelValidator.FootprintOf(groups[i - 1][0]).D0, Lanes[l]);
            (l, c) = from[i, l, c];
        }
        return new Line(path, endCubes);
    }

    // The cubes some magnet could pull in, whatever the lane.
    static HashSet<Piece> Pulled(LevelFile level)
    {
        var pulled = new HashSet<Piece>();
        var pieces = level.pieces ?? new List<Piece>();
        foreach (var m in pieces)
        {
            if (m.kind != PieceKind.Magnet) continue;
            float d0 = LevelValidator.FootprintOf(m).D0, reach = d0 + MagnetReach(level.speed);
            foreach (var p in pieces)
            {
                float d = LevelValidator.FootprintOf(p).D0;
                if (p.kind == PieceKind.Cube && d >= d0 && d <= reach) pulled.Add(p);
            }
        }
        return pulled;
    }

    // Pieces too close along the track to change lanes between them are met in one lane.
    static List<Piece> Sorted(List<Piece> pieces)
    {
        var sorted = new List<Piece>(pieces);
        sorted.Sort((a, b) => LevelValidator.FootprintOf(a).D0.CompareTo(LevelValidator.FootprintOf(b).D0));
        return sorted;
    }

    static List<List<Piece>> Groups(List<Piece> pieces, float room)
    {
        var sorted = Sorted(pieces);
        var groups = new List<List<Piece>>();
        float reach = float.NegativeInfinity;
        foreach (var p in sorted)
        {
            var f = LevelValidator.FootprintOf(p);
            if (groups.Count == 0 || f.D0 >= reach + room) groups.Add(new List<Piece>());
            groups[^1].Add(p);
            reach = MathF.Max(groups[^1].Count == 1 ? f.D1 : reach, f.D1);
        }
        return groups;
    }
}
