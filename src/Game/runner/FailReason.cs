using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;

namespace TowerRun.Game.Runner;

/// <summary>What ended a run short of the finish.</summary>
public enum FailKind { Wall, Gap, Spinner, Slider }

/// <summary>
/// Why a run failed, as the rule that ended it saw it: the hazard and, for a wall, its height in cubes and the
/// cubes the tower had when it reached it.
/// </summary>
public sealed record FailReason(FailKind Kind, int WallHeight = 0, int Cubes = 0)
{
    public static readonly FailReason Gap = new(FailKind.Gap);

    /// <summary>The reason a hazard gives: a spinner's arm, a slider's block or a wall of the height of its collider.</summary>
    public static FailReason ForHazard(in Collision hazard, int cubes)
    {
        for (var t = hazard.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name == SpinnerName) return new FailReason(FailKind.Spinner);
            if (t.SceneObject.Name == SliderName) return new FailReason(FailKind.Slider);
        }
        var b = hazard.Collider.Bounds;
        return new FailReason(FailKind.Wall, Math.Max(1, (int)MathF.Round(b.Max.Y - b.Min.Y)), cubes);
    }

    /// <summary>Names of the objects that carry a moving hazard's parts.</summary>
    public const string SpinnerName = "Spinner", SliderName = "Slider";
}
