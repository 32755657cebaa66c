/*
 * Compares the cubes that LevelRoutes.Best, Careless and Richest leave at the finish with sums
 * done by hand. Level lays the given pieces on one straight 120 long with a default finish, and
 * each sum starts from the single cube the player already has. The walls are 5 wide, the full
 * width of the track, so no line can steer round them.
 */
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

/// <summary>The lane model's three lines on small fixtures: what each counts, and where they part.</summary>
public class LevelRoutesTests
{
    static LevelFile Level(params Piece[] pieces) => new()
    {
        speed = 15f,
        track = { TrackSegment.Run(120f) },
        pieces = new List<Piece>(pieces),
        finish = new FinishStairs(),
    };

    static Piece Cube(float d, float x, int h = 1) => new() { kind = PieceKind.Cube, distance = d, x = x, height = h };
    static Piece Wall(float d, float x, int w, int h) => new() { kind = PieceKind.Wall, distance = d, x = x, width = w, height = h };

    [Fact]
    public void The_careless_line_holds_the_centre_and_takes_no_side_cube()
    {
        var level = Level(Cube(10f, -1f, 3), Cube(20f, 1f, 2), Wall(40f, 0f, 5, 2));
        Assert.Equal(4, LevelRoutes.Best(level).CubesAtFinish);   // 1 + 3 + 2 − 2
        // The centre line brings only its starting cube to a wall that costs 2, so it ends at 0.
        Assert.Equal(0, LevelRoutes.Careless(level).CubesAtFinish);
        Assert.Equal(new[] { (0f, 0f) }, LevelRoutes.Careless(level).Lanes);
    }

    [Fact]
    public void A_magnet_on_the_centre_lane_lets_the_careless_line_pull_in_side_cubes_within_its_reach()
    {
        var pulled = Level(new Piece { kind = PieceKind.Magnet, distance = 8f, x = 0f }, Cube(20f, -2f, 2), Cube(20f, 2f), Wall(60f, 0f, 5, 2));
        Assert.Equal(2, LevelRoutes.Careless(pulled).CubesAtFinish);   // 1 + 2 + 1 − 2
        // The cube stands one unit beyond the reach at 15, the speed Level sets. Pulled in, its 5
        // would make 1 + 5 − 2 = 4 and the line would pass.
        var beyondReach = Level(new Piece { kind = PieceKind.Magnet, distance = 8f, x = 0f }, Cube(8f + LevelRoutes.MagnetReach(15f) + 1f, 2f, 5), Wall(110f, 0f, 5, 2));
        Assert.False(LevelRoutes.Careless(beyondReach).Passes);
        // One lane reaches one of the two side cubes; the richest line, counting the magnet, has both.
        Assert.Equal(1, LevelRoutes.Best(pulled).CubesAtFinish);
        Assert.Equal(2, LevelRoutes.Richest(pulled).CubesAtFinish);
    }

    [Theory]
    [InlineData(PieceKind.Gap, 2.5f, 4, 1)]
    [InlineData(PieceKind.Slider, 0f, 3, 0)]
    [InlineData(PieceKind.Spinner, 4f, 2, 0)]
    public void Timing_pieces_cost_their_worst_on_the_best_line_and_their_least_on_the_richest(string kind, float length, int heaviest, int lightest)
    {
        // A length of 0 in the data stands for a piece without one and becomes null.
        var p = new Piece { kind = kind, distance = 30f, length = length > 0f ? length : null, num = kind == PieceKind.Slider ? 3 : null, height = kind == PieceKind.Spinner ? 2 : null, speed = 2f };
        var level = Level(Cube(10f, 0f, 6), p);
        // 7 is the starting cube plus the 6 picked up at distance 10; the gap therefore leaves 3
        // here and 6 on the richest line.
        Assert.Equal(7 - heaviest, LevelRoutes.Best(level).CubesAtFinish);
        Assert.Equal(7 - lightest, LevelRoutes.Richest(level).CubesAtFinish);
    }
}
