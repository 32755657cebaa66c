using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Content.Levels;

/// <summary>
/// Where a level's track, pieces and staircase lie in the world. The runner root starts at the origin heading +z;
/// headings are yaws in multiples of 90 degrees (a right corner adds 90).
///
/// Corners: the player controller swings the root about the zone's centre at 15 × speed degrees per second
/// while it is inside the zone, so a 90-degree turn takes 6 / speed seconds. With the centre
/// <see cref="CornerRadius"/> = 12/π to the side of the centre line, the root's arc is 6 units long and it keeps
/// its straight-line speed through the turn. The zone must let the runner out exactly when the swing reaches
/// 90 degrees: <see cref="CornerLayout.ZoneBox"/> gives the box that does so for any sideways offset.
/// </summary>
public sealed class TrackLayout
{
    public const float TrackWidth = 5f;
    public const float HalfWidth = TrackWidth / 2f;
    public static readonly float CornerRadius = 12f / MathF.PI;
    /// <summary>Length of a corner along the centre line: a quarter circle of <see cref="CornerRadius"/>.</summary>
    public const float CornerLength = 6f;

    readonly List<StraightLayout> straights = new();
    readonly List<CornerLayout> corners = new();

    public IReadOnlyList<StraightLayout> Straights => straights;
    public IReadOnlyList<CornerLayout> Corners => corners;
    /// <summary>Length of the track up to the first step, along the centre line.</summary>
    public float TrackLength { get; }
    /// <summary>Where the staircase begins and its heading.</summary>
    public Vector3 End { get; }
    public float EndYaw { get; }
    public IReadOnlyList<StepLayout> Steps { get; }
    /// <summary>The gold finish block (also where the "Ending" object goes).</summary>
    public StepLayout FinishBlock { get; }

    public TrackLayout(LevelFile level)
    {
        var p = Vector3.Zero;
        float yaw = 0f, d = 0f;
        foreach (var s in level.track)
        {
            if (s.kind == TrackSegment.Straight)
            {
                float len = s.length ?? 0f;
                straights.Add(new StraightLayout(d, len, p, yaw));
                p += Forward(yaw) * len;
                d += len;
            }
            else
            {
                float side = s.kind == TrackSegment.Right ? 1f : -1f;
                var centre = p + Right(yaw) * (side * CornerRadius);
                var exit = p + (Forward(yaw) + Right(yaw) * side) * CornerRadius;
                corners.Add(new CornerLayout(s.kind, d, p, yaw, centre, exit, Wrap(yaw + 90f * side)));
                p = exit;
                yaw = Wrap(yaw + 90f * side);
                d += CornerLength;
            }
        }
        TrackLength = d;
        End = p;
        EndYaw = yaw;

        var f = level.finish ?? new FinishStairs();
        var steps = new List<StepLayout>();
        float along = 0f;
        for (int i = 0; i < f.steps.Count; i++)
        {
            float h = (i + 1) * f.stepHeight;
            steps.Add(new StepLayout(f.steps[i], p + Forward(yaw) * (along + f.stepLength / 2f), yaw, f.stepLength, h));
            along += f.stepLength;
        }
        Steps = steps;
        FinishBlock = new StepLayout(20, p + Forward(yaw) * (along + f.blockLength / 2f), yaw, f.blockLength, (f.steps.Count + 1) * f.stepHeight);
    }

    public static Vector3 Forward(float yaw) => Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, yaw, 0));
    public static Vector3 Right(float yaw) => Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, yaw, 0));
    static float Wrap(float yaw) => MathUtil.Wrap360(MathF.Round(yaw));

    /// <summary>The straight run that holds the distance, or null when it lies in a corner or past the track.</summary>
    public StraightLayout StraightAt(float distance)
    {
        for (int i = 0; i < straights.Count; i++)
            if (distance >= straights[i].StartDistance && distance <= straights[i].EndDistance) return straights[i];
        return null;
    }

    /// <summary>World point on a straight run at a distance and sideways offset (y 0, the track surface).</summary>
    public bool TryGetPoint(float distance, float x, out Vector3 position, out float yaw)
    {
        var s = StraightAt(distance);
        if (s == null) { position = default; yaw = 0f; return false; }
        yaw = s.Yaw;
        position = s.Start + Forward(s.Yaw) * (distance - s.StartDistance) + Right(s.Yaw) * x;
        return true;
    }
}

/// <summary>A straight run: from <see cref="Start"/> along yaw <see cref="Yaw"/> for <see cref="Length"/>.</summary>
public sealed record StraightLayout(float StartDistance, float Length, Vector3 Start, float Yaw)
{
    public float EndDistance => StartDistance + Length;
    public Vector3 Centre => Start + TrackLayout.Forward(Yaw) * (Length / 2f);
}

/// <summary>
/// A corner zone: the root enters at <see cref="Entry"/> heading <see cref="EntryYaw"/>, swings about
/// <see cref="Centre"/> (the zone object's position, which the controller turns around) and leaves at
/// <see cref="Exit"/> heading <see cref="ExitYaw"/>.
/// </summary>
public sealed record CornerLayout(string Kind, float StartDistance, Vector3 Entry, float EntryYaw, Vector3 Centre, Vector3 Exit, float ExitYaw)
{
    /// <summary>
    /// The trigger box (world centre, size, yaw) for a runner whose trigger has a square footprint of half-width
    /// <paramref name="halfExtent"/>: it touches the box exactly when its centre crosses the entry line and stops
    /// touching it exactly when its centre crosses the exit line, which the swing reaches at 90 degrees for every
    /// sideways offset in [−1.95, 1.95]. Height: 0 to <paramref name="height"/>.
    /// </summary>
    public (Vector3 centre, Vector3 size, float yaw) ZoneBox(float halfExtent, float height = 4f)
    {
        float r = TrackLayout.CornerRadius, w = TrackLayout.HalfWidth;
        float side = Kind == TrackSegment.Right ? 1f : -1f;
        // In the entry frame (x sideways towards the corner, z forward): from the entry line z = 0 to the exit
        // line x = r, and from the outer edge x = −w to the far edge z = r + w.
        float x0 = -w, x1 = r - halfExtent, z0 = halfExtent, z1 = r + w;
        var f = TrackLayout.Forward(EntryYaw);
        var s = TrackLayout.Right(EntryYaw) * side;
        var c = Entry + s * ((x0 + x1) / 2f) + f * ((z0 + z1) / 2f) + Vector3.UnitY * (height / 2f);
        return (c, new Vector3(x1 - x0, height, z1 - z0), EntryYaw);
    }
}

/// <summary>A step of the staircase (or the finish block): its name, the centre of its footprint, depth and height.</summary>
public sealed record StepLayout(int Multiplier, Vector3 Position, float Yaw, float Depth, float Height)
{
    public string Label => "x" + Multiplier;
}
