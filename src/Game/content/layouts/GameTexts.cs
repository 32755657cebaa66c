using System.Globalization;

namespace TowerRun.Game.Content.Layouts;

/// <summary>The player-facing texts of the run's teaching, failure and finish, kept together.</summary>
public static class GameTexts
{
    public const string TryOnceMore = "So close! Try once more.";
    public const string PressThenDrag = "Press, then drag to steer";
    public const string CubesClimbWalls = "Cubes let you climb walls";

    /// <summary>Why a run failed, from what the rules saw; the old encouragement when nothing was recorded.</summary>
    public static string Why(FailReason failure) => failure?.Kind switch
    {
        FailKind.Wall => string.Create(CultureInfo.InvariantCulture,
            $"The wall was {Cubes(failure.WallHeight)} high \u2014 you had {failure.Cubes}"),
        FailKind.Gap => "Fell into a gap",
        FailKind.Spinner => "Knocked off by the spinner",
        FailKind.Slider => "Knocked off by the slider",
        _ => TryOnceMore,
    };

    /// <summary>How far the run got: "78 % of the way".</summary>
    public static string HowFar(float fraction) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100f)} % of the way");

    /// <summary>The stamp of the multiplier the tower stopped on: "x10!".</summary>
    public static string Stamp(int multiplier) => string.Create(CultureInfo.InvariantCulture, $"x{multiplier}!");

    static string Cubes(int n) => n == 1 ? "1 cube" : string.Create(CultureInfo.InvariantCulture, $"{n} cubes");
}
