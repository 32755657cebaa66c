/*
 * Runs its checks in an order where each one relies on the one before: size limits, then the
 * track, then the finish, then positions in a TrackLayout built from the checked track. Every
 * check appends to one shared error list, and a stage whose failure would make later ones
 * meaningless ends the run early. Pieces are reduced to flat footprints in track coordinates
 * (distance along, offset sideways), while the track itself is compared as rectangles in world
 * space. LevelRoutes uses the same footprints to decide what a lane meets, so a change to
 * FootprintOf moves both validation and route planning.
 */
namespace TowerRun.Game.Content.Levels;

/// <summary>
/// Checks a level file before a scene is built from it: known kinds, values a scene can be built from, pieces
/// on straight track and clear of each other, a track that does not run into itself, and a finish.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// Slack in track units for rounding: areas that merely touch, or cross by less than this, do
    /// not count as overlapping.
    /// </summary>
    const float Eps = 1e-3f;
    /// <summary>The runner stands here at the start; nothing may be placed closer.</summary>
    public const float StartClearance = 3f;
    /// <summary>
    /// Upper bound for the height of cubes and walls, and of spinners that give one.
    /// </summary>
    public const int MaxHeight = 10;
    /// <summary>A report names at most this many problems (then says there are more): a broken file is told, not listed.</summary>
    public const int MaxMessages = 8;

    /// <summary>
    /// The problems found (at most <see cref="MaxMessages"/>, then one line saying there are more), each naming the
    /// piece or segment; empty when the level is sound. The cost grows linearly with the file.
    /// </summary>
    public static List<string> Validate(LevelFile level)
    {
        var errors = new List<string>();
        if (level == null) { errors.Add("the file holds no level"); return errors; }
        // Returned without Capped because CheckLimits adds three messages at most, fewer than
        // MaxMessages.
        if (!CheckLimits(level, errors)) return errors;
        // Written as a negated range so that NaN, which fails every comparison, is reported too.
        if (!(level.speed > 0f && level.speed <= 30f)) errors.Add($"speed {level.speed} is outside (0, 30]");
        if (level.track == null || level.track.Count == 0) { errors.Add("the track is empty"); return errors; }
        // A broken track stops here, since the layout below needs segments that exist, have a
        // known kind and a usable length. A broken finish does not stop the run, so its problems
        // are reported along with those of the pieces.
        if (!CheckTrack(level.track, errors)) return Capped(errors);
        CheckFinish(level.finish, errors);

        var layout = new TrackLayout(level);
        CheckSelfOverlap(layout, errors);
        CheckPieces(level.pieces ?? new List<Piece>(), layout, errors);
        return Capped(errors);
    }

    static List<string> Capped(List<string> errors)
    {
        // Exactly 8 errors pass unchanged; 11 are cut to the first 8 plus the closing line, so 9
        // come back.
        if (errors.Count <= MaxMessages) return errors;
        errors.RemoveRange(MaxMessages, errors.Count - MaxMessages);
        errors.Add("and more problems (the check stops after " + MaxMessages + ")");
        return errors;
    }

    // The format's size limits come first, so nothing below runs on an oversized file.
    static bool CheckLimits(LevelFile level, List<string> errors)
    {
        // A missing list compares as null and passes all three tests; the later checks decide
        // whether it may be missing.
        if (level.track?.Count > LevelFile.MaxTrackSegments) errors.Add($"the track has {level.track.Count} segments; at most {LevelFile.MaxTrackSegments} are allowed");
        if (level.pieces?.Count > LevelFile.MaxPieces) errors.Add($"the level has {level.pieces.Count} pieces; at most {LevelFile.MaxPieces} are allowed");
        if (level.finish?.steps?.Count > LevelFile.MaxFinishSteps) errors.Add($"the finish has {level.finish.steps.Count} steps; at most {LevelFile.MaxFinishSteps} are allowed");
        if (errors.Count > 0) return false;
        double length = 0;
        // Only finite, positive lengths are added, as one NaN would spoil the sum; CheckTrack
        // reports bad lengths of straights. The sum is a double, so huge float values cannot
        // overflow it.
        if (level.track != null)
            foreach (var s in level.track)
                if (s?.length is float l && float.IsFinite(l) && l > 0) length += l;
        if (length > LevelFile.MaxTrackLength) errors.Add($"the track is {length} units long; at most {LevelFile.MaxTrackLength} are allowed");
        return errors.Count == 0;
    }

    static bool CheckTrack(List<TrackSegment> track, List<string> errors)
    {
        // The list may already hold a speed error, so success means that nothing was added from
        // here on.
        int before = errors.Count;
        for (int i = 0; i < track.Count; i++)
        {
            var s = track[i];
            if (s == null) { errors.Add($"track segment {i} is empty"); continue; }
            switch (s.kind)
            {
                case TrackSegment.Straight:
                    // The pattern is false for null and NaN as well, so a straight without a
                    // length is reported here.
                    if (!(s.length is > 0f and <= 2000f)) errors.Add($"track segment {i} (Straight) has length {s.length?.ToString() ?? "none"}");
                    break;
                case TrackSegment.Right:
                case TrackSegment.Left:
                    if (i > 0 && track[i - 1]?.kind is TrackSegment.Right or TrackSegment.Left)
                        errors.Add($"track segment {i} ({s.kind}) follows another corner without a straight between");
                    break;
                default:
                    errors.Add($"track segment {i} has unknown kind '{s.kind}'");
                    break;
            }
        }
        // An empty first segment has a null kind, which makes the left test true and keeps the
        // right one from reading its length. The minimum is 3 + 2 = 5 units, leaving some track
        // beyond the start clearance.
        if (track[0]?.kind != TrackSegment.Straight || !(track[0].length >= StartClearance + 2f))
            errors.Add($"the track must start with a straight of at least {StartClearance + 2f} units");
        if (track[^1]?.kind != TrackSegment.Straight)
            errors.Add("the track must end with a straight before the finish staircase");
        return errors.Count == before;
    }

    static void CheckFinish(FinishStairs f, List<string> errors)
    {
        if (f == null) { errors.Add("the level has no finish"); return; }
        if (f.steps == null || f.steps.Count == 0) { errors.Add("the finish has no steps"); return; }
        for (int i = 0; i < f.steps.Count; i++)
        {
            if (f.steps[i] < 2) errors.Add($"finish step {i} is named {f.steps[i]}; step names start at 2");
            // Step names must rise strictly but may skip: 2, 3, 5 passes, while 2, 2 is reported.
            if (i > 0 && f.steps[i] <= f.steps[i - 1]) errors.Add($"finish step {i} ({f.steps[i]}) does not rise above step {i - 1} ({f.steps[i - 1]})");
        }
        if (!(f.stepLength is >= 0.5f and <= 10f)) errors.Add($"finish stepLength {f.stepLength} is outside [0.5, 10]");
        if (!(f.stepHeight is >= 0.25f and <= 2f)) errors.Add($"finish stepHeight {f.stepHeight} is outside [0.25, 2]");
        if (!(f.blockLength is >= 1f and <= 20f)) errors.Add($"finish blockLength {f.blockLength} is outside [1, 20]");
    }

    // Straights and corner squares as world rectangles; only neighbours may touch.
    static void CheckSelfOverlap(TrackLayout layout, List<string> errors)
    {
        var areas = new List<(float d, Rect r)>();
        foreach (var s in layout.Straights) areas.Add((s.StartDistance, StraightRect(s)));
        foreach (var c in layout.Corners) areas.Add((c.StartDistance, CornerRect(c)));
        areas.Sort((a, b) => a.d.CompareTo(b.d));
        // After sorting by distance, list neighbours are the parts that join on the track, so
        // comparison starts at i + 2. Every other pair is tested until the first crossing, with
        // the segment limit bounding the work.
        for (int i = 0; i < areas.Count; i++)
            for (int j = i + 2; j < areas.Count; j++)
                if (areas[i].r.Overlaps(areas[j].r))
                {
                    errors.Add($"the track runs into itself: the part at distance {areas[j].d} crosses the part at {areas[i].d}");
                    return;
                }
    }

    readonly record struct Rect(float X0, float Z0, float X1, float Z1)
    {
        public bool Overlaps(Rect o) => X0 < o.X1 - Eps && o.X0 < X1 - Eps && Z0 < o.Z1 - Eps && o.Z0 < Z1 - Eps;
        /// <summary>
        /// Takes any two opposite corners and sorts them, so a track heading towards negative X or
        /// Z still gives a rectangle with X0 &lt;= X1 and Z0 &lt;= Z1.
        /// </summary>
        public static Rect Around(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
            new(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
    }

    static Rect StraightRect(StraightLayout s)
    {
        // The two points passed on are diagonal corners: one side at the start, the other side at
        // the end. They bound the strip exactly only when it runs along a world axis.
        var w = TrackLayout.Right(s.Yaw) * TrackLayout.HalfWidth;
        var end = s.Start + TrackLayout.Forward(s.Yaw) * s.Length;
        return Rect.Around(s.Start - w, end + w);
    }

    static Rect CornerRect(CornerLayout c)
    {
        var w = TrackLayout.Right(c.EntryYaw) * TrackLayout.HalfWidth;
        var f = TrackLayout.Forward(c.EntryYaw) * (TrackLayout.CornerRadius + TrackLayout.HalfWidth);
        // The first box is the entry strip carried forward to the outer edge of the turn; the
        // second stretches sideways to the turn's centre. Their common bounds cover the corner
        // whichever way it turns.
        var a = Rect.Around(c.Entry - w, c.Entry + w + f);
        var b = Rect.Around(c.Centre, c.Entry + f);
        return new Rect(MathF.Min(a.X0, b.X0), MathF.Min(a.Z0, b.Z0), MathF.Max(a.X1, b.X1), MathF.Max(a.Z1, b.Z1));
    }

    /// <summary>The area a piece takes on the track: along [D0, D1], sideways [X0, X1].</summary>
    public readonly record struct Footprint(float D0, float D1, float X0, float X1)
    {
        /// <summary>
        /// Both directions must overlap. Cubes in one lane at 10 and 11 share the edge 10.5 and are
        /// clear; at 10 and 10.9 they overlap.
        /// </summary>
        public bool Overlaps(Footprint o) => D0 < o.D1 - Eps && o.D0 < D1 - Eps && X0 < o.X1 - Eps && o.X0 < X1 - Eps;
    }

    /// <summary>
    /// Gaps and planks begin at their distance, while the other known kinds are centred on it: a
    /// gap of length 3 at 20 covers 20 to 23, a spinner of length 4 there covers 18 to 22. A wall 3
    /// wide at x = 1 spans −0.5 to 2.5. Missing values get defaults, so callers can use this on
    /// pieces that were never validated.
    /// </summary>
    public static Footprint FootprintOf(Piece p)
    {
        float d = p.distance, x = p.x ?? 0f, hw = TrackLayout.HalfWidth;
        return p.kind switch
        {
            PieceKind.Cube or PieceKind.Coin or PieceKind.Magnet => new(d - 0.5f, d + 0.5f, x - 0.5f, x + 0.5f),
            PieceKind.Wall => new(d - 0.5f, d + 0.5f, x - (p.width ?? 1) / 2f, x + (p.width ?? 1) / 2f),
            PieceKind.SpeedUp => new(d - 1f, d + 1f, x - 1f, x + 1f),
            PieceKind.Gap or PieceKind.Plank => new(d, d + (p.length ?? 0f), -hw, hw),
            PieceKind.Slider => new(d - 0.5f, d + 0.5f, -hw, hw),
            PieceKind.Spinner => new(d - (p.length ?? 0f) / 2f, d + (p.length ?? 0f) / 2f, -hw, hw),
            PieceKind.Flag => new(d - 0.25f, d + 0.25f, -hw, hw),
            _ => new(d, d, x, x),
        };
    }

    static void CheckPieces(List<Piece> pieces, TrackLayout layout, List<string> errors)
    {
        var placed = new List<(int index, Footprint f)>();
        // Runs until one error more than MaxMessages exists, because Capped needs that extra one
        // to know there is more to tell.
        for (int i = 0; i < pieces.Count && errors.Count <= MaxMessages; i++)
        {
            var p = pieces[i];
            if (p == null) { errors.Add($"piece {i} is empty"); continue; }
            string name = NameOf(p, i);
            if (!PieceKind.IsKnown(p.kind)) { errors.Add($"{name} has an unknown kind"); continue; }
            int before = errors.Count;
            CheckValues(p, name, errors);
            // Bad values would give a meaningless footprint, so such a piece skips the position
            // and overlap checks.
            if (errors.Count > before) continue;

            var f = FootprintOf(p);
            // The straight is looked up at the near edge and the far edge must end on the same
            // one, so no piece reaches into a corner. The near edge also counts for the start: a
            // cube at 3.4 begins at 2.9 and is refused, one at 3.5 is accepted.
            var s = layout.StraightAt(f.D0);
            if (f.D0 < StartClearance) errors.Add($"{name} lies within {StartClearance} units of the start");
            else if (s == null || f.D1 > s.EndDistance + Eps) errors.Add($"{name} is off the track (in a corner or past the end)");
            else if (f.X0 < -TrackLayout.HalfWidth - Eps || f.X1 > TrackLayout.HalfWidth + Eps) errors.Add($"{name} sticks out over the side of the track");
            else placed.Add((i, f));
        }
        CheckOverlaps(pieces, placed, errors);
    }

    static string NameOf(Piece p, int i) => $"piece {i} ({p.kind ?? "no kind"} at {p.distance})";

    // A sweep along the track: only pieces whose extent reaches the current one are compared. Pieces clear of each
    // other fit a handful side by side, and every overlap is a reported problem, so the work stays linear.
    static void CheckOverlaps(List<Piece> pieces, List<(int index, Footprint f)> placed, List<string> errors)
    {
        // List.Sort is not stable, so the index breaks ties and the same file gives the same
        // report.
        placed.Sort(static (a, b) => a.f.D0 != b.f.D0 ? a.f.D0.CompareTo(b.f.D0) : a.index.CompareTo(b.index));
        var reaching = new List<(int index, Footprint f)>();
        foreach (var (i, f) in placed)
        {
            // Pieces come in order of their near edge, so one that ends before this piece begins
            // cannot meet any later piece either.
            reaching.RemoveAll(o => o.f.D1 - Eps <= f.D0);
            foreach (var (j, g) in reaching)
            {
                if (!f.Overlaps(g)) continue;
                // The message leads with the piece listed later in the file, which need not be the
                // one further along the track.
                int later = Math.Max(i, j), earlier = Math.Min(i, j);
                errors.Add($"{NameOf(pieces[later], later)} overlaps piece {earlier} ({pieces[earlier].kind} at {pieces[earlier].distance})");
                if (errors.Count > MaxMessages) return;
            }
            // Added even after an overlap, so a later piece that hits this one is reported too.
            reaching.Add((i, f));
        }
    }

    static void CheckValues(Piece p, string name, List<string> errors)
    {
        // Records a problem and carries on, so one piece can report several bad values.
        void Need(bool ok, string what) { if (!ok) errors.Add($"{name}: {what}"); }
        bool Finite(float? v) => v.HasValue && float.IsFinite(v.Value);

        Need(float.IsFinite(p.distance), "distance is not a number");
        // FootprintOf would quietly read a missing x as the centre lane, so it must be caught
        // here.
        if (!PieceKind.IsFullWidth(p.kind)) Need(Finite(p.x), "x is missing");
        // Kinds without a case have no further values to check.
        switch (p.kind)
        {
            case PieceKind.Cube:
                Need(p.height is >= 1 and <= MaxHeight, $"height must be 1 to {MaxHeight}");
                break;
            case PieceKind.Wall:
                Need(p.height is >= 1 and <= MaxHeight, $"height must be 1 to {MaxHeight}");
                // Whether a wall of this width fits at its x is left to the side check in
                // CheckPieces.
                Need(p.width is >= 1 and <= 5, "width must be 1 to 5 cells");
                break;
            case PieceKind.Gap:
                Need(p.length is >= 0.5f and <= 6f, "length must be 0.5 to 6");
                break;
            case PieceKind.Plank:
                Need(p.length is >= 1f and <= 8f, "length must be 1 to 8");
                Need(p.speed is > 0f and <= 20f, "speed must be in (0, 20]");
                Need(p.pauseTime is >= 0f and <= 10f, "pauseTime must be 0 to 10");
                Need(Array.IndexOf(PieceKind.MoveV, p.plankStart) >= 0, "plankStart must be Up or Down");
                // showHalf matters only for a half plank; otherwise any value, or none, is
                // accepted.
                Need(p.isHalf != true || Array.IndexOf(PieceKind.ShowHalf, p.showHalf) >= 0, "showHalf must be all, left or right");
                break;
            case PieceKind.Slider:
                Need(p.num is >= 1 and <= 6, "num must be 1 to 6");
                Need(p.speed is > 0f and <= 20f, "speed must be in (0, 20]");
                Need(Array.IndexOf(PieceKind.MoveH, p.moveH) >= 0, "moveH must be left or right");
                break;
            case PieceKind.Spinner:
                Need(p.length is >= 1f and <= TrackLayout.TrackWidth, "length must be 1 to 5");
                // Being seconds per turn, a larger value is slower: 60 is one turn a minute.
                Need(p.speed is >= 0.5f and <= 60f, "speed (seconds per turn) must be 0.5 to 60");
                Need(Array.IndexOf(PieceKind.RotateType, p.rotateType) >= 0, "rotateType must be Clockwise or Counterclockwise");
                // The height is optional: null passes, and LevelRoutes then counts it as 1.
                Need(p.height is null or >= 1 and <= MaxHeight, $"height must be 1 to {MaxHeight}");
                break;
        }
    }
}
