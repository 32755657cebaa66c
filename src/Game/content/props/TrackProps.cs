using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using static TowerRun.Game.Content.Props.Shapes;

namespace TowerRun.Game.Content.Props;

/// <summary>
/// The track's surface, built from a level in the parent's frame (the level's frame, surface at the parent's y 0): checker tiles in rows, raised blue edges, a darker
/// underside, rounded corners, and a deep void under every gap and plank. Holes are left where gaps and
/// planks are; a half plank leaves its other half as plain track. Visual only: colliders belong to the scene builder.
/// </summary>
public static class TrackProps
{
    const float EdgeWidth = 0.25f, EdgeTop = 0.2f, UnderDepth = 0.6f;

    /// <summary>A hole in a straight: along [D0, D1] (from the straight's start), sideways [X0, X1].</summary>
    readonly record struct Hole(float D0, float D1, float X0, float X1)
    {
        public bool FullWidth => X1 - X0 >= TrackLayout.TrackWidth - 1e-3f;
    }

    /// <summary>The track in a group's look (the first group's when none is given).</summary>
    public static SceneObject Build(Transform parent, LevelFile level, TrackLayout layout, LevelLook look = null)
    {
        look ??= LevelLook.Meadow;
        var root = Group("Track", parent);
        // Built once and never changed: the renderer draws it merged.
        root.AddComponent<StaticGeometry>();
        for (int i = 0; i < layout.Straights.Count; i++)
        {
            var s = layout.Straights[i];
            var holes = HolesIn(level, s);
            var o = Group("Straight" + i, root.Transform).Place(s.Start, s.Yaw);
            BuildStraight(o.Transform, s, holes, look);
        }
        for (int i = 0; i < layout.Corners.Count; i++) Corner(root.Transform, layout.Corners[i], i, look);
        return root;
    }

    static List<Hole> HolesIn(LevelFile level, StraightLayout s)
    {
        var holes = new List<Hole>();
        foreach (var p in level.pieces)
        {
            if (p.kind is not (PieceKind.Gap or PieceKind.Plank)) continue;
            if (p.distance < s.StartDistance || p.distance >= s.EndDistance) continue;
            float d0 = p.distance - s.StartDistance, d1 = d0 + (p.length ?? 0f), hw = TrackLayout.HalfWidth;
            bool half = p.kind == PieceKind.Plank && p.isHalf == true && p.showHalf is "left" or "right";
            holes.Add(half && p.showHalf == "left" ? new Hole(d0, d1, -hw, 0f)
                    : half ? new Hole(d0, d1, 0f, hw)
                    : new Hole(d0, d1, -hw, hw));
        }
        holes.Sort((a, b) => a.D0.CompareTo(b.D0));
        return holes;
    }

    static void BuildStraight(Transform t, StraightLayout s, List<Hole> holes, LevelLook look)
    {
        // Walk the straight in pieces between hole edges; each piece is solid, half open or open.
        var cuts = new SortedSet<float> { 0f, s.Length };
        foreach (var h in holes) { cuts.Add(Math.Clamp(h.D0, 0f, s.Length)); cuts.Add(Math.Clamp(h.D1, 0f, s.Length)); }
        var marks = new List<float>(cuts);
        for (int i = 0; i + 1 < marks.Count; i++)
        {
            float a = marks[i], b = marks[i + 1];
            if (b - a < 1e-3f) continue;
            Hole? open = null;
            foreach (var h in holes) if (h.D0 <= a + 1e-3f && h.D1 >= b - 1e-3f) open = h;
            if (open is { FullWidth: true } hole) { Void(t, new Vector3(0f, 0f, (a + b) / 2f), TrackLayout.TrackWidth, b - a, look); continue; }
            if (open is { } halfHole)
            {
                // The open half shows the void; the other half is plain track.
                float solidX = halfHole.X0 < 0f ? TrackLayout.HalfWidth / 2f : -TrackLayout.HalfWidth / 2f;
                Void(t, new Vector3(-solidX, 0f, (a + b) / 2f), TrackLayout.HalfWidth, b - a, look);
                Box("Half", t, look.Plain, new Vector3(solidX, -0.01f, (a + b) / 2f), new Vector3(TrackLayout.HalfWidth, 0.02f, b - a));
                Box("Under", t, look.Underside, new Vector3(solidX, -UnderDepth / 2f - 0.02f, (a + b) / 2f), new Vector3(TrackLayout.HalfWidth, UnderDepth, b - a));
                Edges(t, a, b, solidX < 0f, solidX > 0f, look.Edge);
                continue;
            }
            Rows(t, s, a, b, look);
            Box("Under", t, look.Underside, new Vector3(0f, -UnderDepth / 2f - 0.02f, (a + b) / 2f), new Vector3(TrackLayout.TrackWidth + 2f * EdgeWidth, UnderDepth, b - a));
            Edges(t, a, b, true, true, look.Edge);
        }
    }

    // Rows of five tiles, one unit long, alternating so that tiles checker across and along the track.
    static void Rows(Transform t, StraightLayout s, float a, float b, LevelLook look)
    {
        float start = MathF.Floor(a);
        for (float r = start; r < b - 1e-3f; r += 1f)
        {
            float r0 = MathF.Max(r, a), r1 = MathF.Min(r + 1f, b);
            int parity = ((int)(r + s.StartDistance) % 2 + 2) % 2;
            Part("Row", t, PrimitiveMesh.Plane, parity == 0 ? look.RowA : look.RowB, new Vector3(0f, 0f, (r0 + r1) / 2f), new Vector3(TrackLayout.TrackWidth, 1f, r1 - r0));
        }
    }

    static void Edges(Transform t, float a, float b, bool left, bool right, Material edge)
    {
        float x = TrackLayout.HalfWidth + EdgeWidth / 2f, h = EdgeTop + UnderDepth;
        var size = new Vector3(EdgeWidth, h, b - a);
        float y = EdgeTop - h / 2f, z = (a + b) / 2f;
        if (left) Box("Edge", t, edge, new Vector3(-x, y, z), size);
        if (right) Box("Edge", t, edge, new Vector3(x, y, z), size);
    }

    /// <summary>
    /// The deep blue void under a hole of the given width and length, centred at a local point on the track surface:
    /// walls lining the hole down to a dark floor at the depth of the track's underside, so the hole reads dark from
    /// the camera and nothing of it hangs below the track when the track is seen from the side or far off. A plank
    /// that sinks past the floor drops out of sight (<see cref="SinkOutOfSight"/>).
    /// </summary>
    public static SceneObject Void(Transform parent, Vector3 surfaceCentre, float width, float length, LevelLook look)
    {
        const float depth = UnderDepth, wall = 0.04f, floor = 0.06f;
        var o = Group("Void", parent, surfaceCentre);
        Box("Floor", o.Transform, look.Void, new Vector3(0f, -depth + floor / 2f, 0f), new Vector3(width, floor, length));
        // Each wall in bands that darken downwards, so the hole reads deep although it stops at the underside.
        var bands = look.VoidBands;
        float band = depth / bands.Length;
        for (int k = 0; k < bands.Length; k++)
        {
            float y = -band * (k + 0.5f);
            Box("Near", o.Transform, bands[k], new Vector3(0f, y, -length / 2f + wall / 2f), new Vector3(width, band, wall));
            Box("Far", o.Transform, bands[k], new Vector3(0f, y, length / 2f - wall / 2f), new Vector3(width, band, wall));
            Box("Left", o.Transform, bands[k], new Vector3(-width / 2f + wall / 2f, y, 0f), new Vector3(wall, band, length));
            Box("Right", o.Transform, bands[k], new Vector3(width / 2f - wall / 2f, y, 0f), new Vector3(wall, band, length));
        }
        return o;
    }

    /// <summary>Depth of the track's underside under its surface: nothing of the track is drawn deeper.</summary>
    public const float Depth = UnderDepth + 0.02f;

    /// <summary>
    /// A rounded corner: a fan of tile rows about the turn's centre with the edges following the curve. Each wedge is
    /// one unit of the centre line, in the checker of the straights' rows, and sits a hair under them where the two
    /// overlap, so the tiles run on through the turn without a seam.
    /// </summary>
    static void Corner(Transform parent, CornerLayout c, int index, LevelLook look)
    {
        var o = Group("Corner" + index, parent).Place(c.Centre, c.EntryYaw);
        float side = c.Kind == TrackSegment.Right ? 1f : -1f, r = TrackLayout.CornerRadius, hw = TrackLayout.HalfWidth;
        int Wedges = (int)MathF.Round(TrackLayout.CornerLength);
        float step = 90f / Wedges;
        float outer = r + hw + EdgeWidth;
        float chord = 2f * outer * MathF.Tan(step * 0.5f * MathUtil.Deg2Rad) + 0.04f;
        for (int k = 0; k < Wedges; k++)
        {
            float theta = (k + 0.5f) * step, rad = theta * MathUtil.Deg2Rad;
            // In the corner's frame the centre line runs from (−side·r, 0) at 0° to (0, r) at 90°.
            var radial = new Vector3(-side * MathF.Cos(rad), 0f, MathF.Sin(rad));
            var euler = new Vector3(0f, side * theta, 0f);
            var wedge = Group("Wedge", o.Transform, radial * r);
            wedge.Transform.LocalRotation = MathUtil.Euler(euler);
            int parity = ((int)(c.StartDistance + k) % 2 + 2) % 2;
            Part("Tile", wedge.Transform, PrimitiveMesh.Plane, parity == 0 ? look.RowA : look.RowB, new Vector3(0f, -0.004f, 0f), new Vector3(TrackLayout.TrackWidth, 1f, chord));
            Box("Under", wedge.Transform, look.Underside, new Vector3(0f, -UnderDepth / 2f - 0.02f, 0f), new Vector3(TrackLayout.TrackWidth + 2f * EdgeWidth, UnderDepth, chord));
            float h = EdgeTop + UnderDepth;
            Box("Edge", wedge.Transform, look.Edge, new Vector3(side * -(hw + EdgeWidth / 2f), EdgeTop - h / 2f, 0f), new Vector3(EdgeWidth, h, chord));
            Box("Edge", wedge.Transform, look.Edge, new Vector3(side * (hw + EdgeWidth / 2f), EdgeTop - h / 2f, 0f), new Vector3(EdgeWidth, h, 2f * (r - hw) * MathF.Tan(step * 0.5f * MathUtil.Deg2Rad) + 0.04f));
        }
    }
}
