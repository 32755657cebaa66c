namespace TowerRun.Game.Content.Layouts;

/// <summary>The string-table keys of the run's teaching, failure and finish, kept together.</summary>
public static class GameTexts
{
    public const string TryOnceMore = "over.caption";
    public const string CubesClimbWalls = "teach.cubesClimbWalls";
    /// <summary>How far the run got: "78 % of the way".</summary>
    public const string HowFar = "over.progress";
    /// <summary>The stamp of the multiplier the tower stopped on: "x10!".</summary>
    public const string Stamp = "finish.stamp";

    /// <summary>
    /// Why a run failed, from what the rules saw (a key and its arguments); the old encouragement when nothing was
    /// recorded. A wall names the cubes it took to clear it: one more than its height, as the last cube is lost to it.
    /// </summary>
    public static (string Key, object[] Args) Why(FailReason failure) => failure?.Kind switch
    {
        FailKind.Wall => failure.WallHeight == 1 ? ("over.wallOne", [failure.Cubes]) : ("over.wall", [failure.WallHeight, failure.Cubes, failure.WallHeight + 1]),
        FailKind.Gap => ("over.gap", []),
        FailKind.Spinner => ("over.spinner", []),
        FailKind.Slider => ("over.slider", []),
        _ => (TryOnceMore, []),
    };
}
