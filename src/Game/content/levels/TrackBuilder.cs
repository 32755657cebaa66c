using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Levels;

/// <summary>Lays a level's track: runs with their holes, corner floors and zones, pieces, the staircase and the finish.</summary>
public static class TrackBuilder
{
    const float ZoneHeight = 4f;

    public static void Build(Transform track, LevelFile level, TrackLayout layout, LevelLook look = null)
    {
        var pieces = level.pieces ?? new List<Piece>();
        // The props stand on their parent's y 0: the look is lowered onto the surface.
        var surface = TrackPieces.Place("Look", track, new Vector3(0f, TrackPieces.Surface, 0f), 0f).Transform;
        TrackProps.Build(surface, level, layout, look);
        RunUp(surface, look);
        foreach (var run in layout.Straights) BuildRun(track, run, pieces);
        foreach (var corner in layout.Corners) BuildCorner(track, corner);
        foreach (var p in pieces) PieceBuilder.Build(track, layout, p);
        BuildStairs(track, surface, layout);
    }

    // A stretch of plain track behind the start, so the first view is not the track's cut-off end.
    static void RunUp(Transform surface, LevelLook look)
    {
        const float Length = 12f;
        var plain = new LevelFile { track = { TrackSegment.Run(Length) } };
        var behind = TrackPieces.Place("RunUp", surface, new Vector3(0f, 0f, -Length), 0f).Transform;
        TrackProps.Build(behind, plain, new TrackLayout(plain), look);
    }

    // A run's floor is cut where holes (gaps, planks) lie; a plank's hidden half is plain floor.
    static void BuildRun(Transform track, StraightLayout run, List<Piece> pieces)
    {
        var frame = TrackPieces.Place("Run", track, run.Start, run.Yaw).Transform;
        var holes = new List<(float z0, float z1, Piece p)>();
        foreach (var p in pieces)
        {
            if (p.kind is not (PieceKind.Gap or PieceKind.Plank)) continue;
            float z0 = p.distance - run.StartDistance, z1 = z0 + (p.length ?? 0f);
            if (z0 >= -1e-3f && z1 <= run.Length + 1e-3f) holes.Add((z0, z1, p));
        }
        holes.Sort((a, b) => a.z0.CompareTo(b.z0));
        float at = 0f;
        foreach (var (z0, z1, p) in holes)
        {
            TrackPieces.Floor(frame, at, z0);
            if (p.kind == PieceKind.Plank && p.isHalf == true && p.showHalf == "left") TrackPieces.Floor(frame, z0, z1, 0f, TrackLayout.HalfWidth);
            if (p.kind == PieceKind.Plank && p.isHalf == true && p.showHalf == "right") TrackPieces.Floor(frame, z0, z1, -TrackLayout.HalfWidth, 0f);
            at = z1;
        }
        TrackPieces.Floor(frame, at, run.Length);
    }

    // The corner floor covers the swing from the entry line to the exit line; the zone turns the runner there.
    static void BuildCorner(Transform track, CornerLayout c)
    {
        float r = TrackLayout.CornerRadius, w = TrackLayout.HalfWidth;
        float side = c.Kind == TrackSegment.Right ? 1f : -1f;
        var frame = TrackPieces.Place("Corner", track, c.Entry, c.EntryYaw).Transform;
        float x0 = side > 0 ? -w : -r, x1 = side > 0 ? r : w;
        TrackPieces.Floor(frame, 0f, r + w, x0, x1);

        var (centre, size, yaw) = c.ZoneBox(RunnerRig.TriggerHalfExtent, ZoneHeight);
        var local = Vector3.Transform(centre - c.Centre + new Vector3(0f, TrackPieces.Surface, 0f), Quaternion.Inverse(MathUtil.Euler(0f, yaw, 0f)));
        TrackPieces.Volume(c.Kind, track, c.Centre, local, size, c.Kind, trigger: true, yaw);
    }

    static void BuildStairs(Transform track, Transform look, TrackLayout layout)
    {
        var stairs = new SceneObject("Stairs", track).Transform;
        int n = layout.Steps.Count;
        // What each step pays, by the rules, for a tower that climbed every step before it.
        int pays = RunnerRules.StartMultiplier;
        for (int i = 0; i < n; i++)
        {
            var s = layout.Steps[i];
            pays = Multiplier.AfterStep(pays, s.Multiplier);
            FinishProps.Step(look, s, i, n, pays);
            string name = s.Multiplier.ToString(CultureInfo.InvariantCulture);
            var step = TrackPieces.Place("Step " + name, stairs, s.Position, s.Yaw);
            // The struck object carries the multiplier as its name.
            TrackPieces.Hazard(name, Tags.Xn, step.Transform, new Vector3(0f, TrackPieces.Surface, 0f), new Vector3(TrackLayout.TrackWidth, s.Height, s.Depth));
        }
        var f = layout.FinishBlock;
        FinishProps.Block(look, f);
        var block = TrackPieces.Place("FinishPlace", stairs, f.Position, f.Yaw);
        TrackPieces.Hazard("Finish", Tags.Finish, block.Transform, new Vector3(0f, TrackPieces.Surface, 0f), new Vector3(TrackLayout.TrackWidth, f.Height, f.Depth));
        var ending = new SceneObject("Ending", block.Transform) { Tag = Tags.Ending };
        ending.Transform.LocalPosition = new Vector3(0f, TrackPieces.Surface + f.Height, 0f);

        // The ring arches over the track where the stairs begin.
        var ring = PieceProps.Ring(TrackPieces.Place("RingPlace", look, layout.End - TrackLayout.Forward(layout.EndYaw) * 1.5f, layout.EndYaw).Transform);
        ring.Tag = Tags.yuanhuan;
    }
}
