/*
 * Checks LevelValidator by spoiling a level that is known to pass. Each case takes a new level
 * from Sound, lets an action change it in place and looks for an expected phrase in the list that
 * Validate returns. Faults covers single mistakes, while Oversized also fixes how many lines a
 * huge or crowded file may produce. Because Sound itself must validate without a problem, whatever
 * is reported in a case comes from its change.
 */
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class LevelValidatorTests
{
    /// <summary>
    /// Built anew on each call, since the cases change the object they get. The faults depend on
    /// these numbers: the corner starts at distance 40, piece 0 is the cube at 10, and the wall 5
    /// wide at x = 0 fills the track from -2.5 to 2.5. Changing them can turn a case into a
    /// different fault.
    /// </summary>
    static LevelFile Sound() => new()
    {
        speed = 15f,
        track = { TrackSegment.Run(40f), TrackSegment.Corner(TrackSegment.Right), TrackSegment.Run(30f) },
        pieces =
        {
            new Piece { kind = PieceKind.Cube, distance = 10f, x = 0f, height = 2 },
            new Piece { kind = PieceKind.Wall, distance = 20f, x = 0f, width = 5, height = 1 },
            new Piece { kind = PieceKind.Gap, distance = 52f, length = 2f },
        },
        finish = new FinishStairs(),
    };

    [Fact]
    public void A_sound_level_has_no_problems() => Assert.Empty(LevelValidator.Validate(Sound()));

    /// <summary>
    /// Each row holds a name for the failure message, the change and a phrase the report must
    /// contain. The wall 3 wide at x = 1.5, for example, reaches from 0 to 3 and so passes the side
    /// at 2.5. A corner inserted at index 1 lands directly before the one already there.
    /// </summary>
    public static TheoryData<string, Action<LevelFile>, string> Faults() => new()
    {
        { "unknown kind", l => l.pieces.Add(new Piece { kind = "Dragon", distance = 30f, x = 0f }), "unknown kind" },
        { "overlap", l => l.pieces.Add(new Piece { kind = PieceKind.Coin, distance = 10.5f, x = 0.5f }), "overlaps piece 0" },
        { "no finish", l => l.finish = null, "no finish" },
        { "finish without steps", l => l.finish.steps.Clear(), "no steps" },
        { "steps not rising", l => l.finish.steps = new List<int> { 2, 5, 4 }, "does not rise" },
        { "piece in a corner", l => l.pieces.Add(new Piece { kind = PieceKind.Coin, distance = 42f, x = 0f }), "off the track" },
        { "piece past the end", l => l.pieces.Add(new Piece { kind = PieceKind.Coin, distance = 75.8f, x = 0f }), "off the track" },
        { "piece over the side", l => l.pieces.Add(new Piece { kind = PieceKind.Wall, distance = 30f, x = 1.5f, width = 3, height = 1 }), "over the side" },
        { "piece at the start", l => l.pieces.Add(new Piece { kind = PieceKind.Cube, distance = 1f, x = 0f, height = 1 }), "of the start" },
        { "zero-high wall", l => l.pieces.Add(new Piece { kind = PieceKind.Wall, distance = 30f, x = 0f, width = 1, height = 0 }), "height" },
        { "plank without a rest end", l => l.pieces.Add(new Piece { kind = PieceKind.Plank, distance = 30f, length = 2f, speed = 1.4f, pauseTime = 0.5f }), "plankStart" },
        { "slider without direction", l => l.pieces.Add(new Piece { kind = PieceKind.Slider, distance = 30f, num = 2, speed = 2f, moveH = "up" }), "moveH" },
        { "cube with no x", l => l.pieces.Add(new Piece { kind = PieceKind.Cube, distance = 30f, height = 1 }), "x is missing" },
        { "NaN distance", l => l.pieces[0].distance = float.NaN, "not a number" },
        { "negative speed", l => l.speed = -3f, "speed" },
        { "unknown segment", l => l.track.Insert(1, new TrackSegment { kind = "Up" }), "unknown kind 'Up'" },
        { "corner after corner", l => l.track.Insert(1, TrackSegment.Corner(TrackSegment.Left)), "follows another corner" },
        { "ends in a corner", l => l.track.Add(TrackSegment.Corner(TrackSegment.Left)), "must end with a straight" },
        { "track into itself", l =>
            {
                // The pieces go first, as their distances belong to the old track and would add
                // problems of their own.
                l.pieces.Clear();
                // Three right turns with short runs between them point the last straight back
                // across the first, which is 20 long.
                l.track = new List<TrackSegment> { TrackSegment.Run(20f), TrackSegment.Corner(Tags.Right), TrackSegment.Run(3f), TrackSegment.Corner(Tags.Right), TrackSegment.Run(3f), TrackSegment.Corner(Tags.Right), TrackSegment.Run(30f) };
            }, "runs into itself" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_fault_is_reported_by_what_it_is(string fault, Action<LevelFile> spoil, string expected)
    {
        var level = Sound();
        spoil(level);
        var errors = LevelValidator.Validate(level);
        // Looks for one matching line and not for an exact list, because a change may cause
        // further problems, such as pieces that no longer fit a changed track.
        Assert.True(errors.Exists(e => e.Contains(expected)), $"{fault}: got [{string.Join(" | ", errors)}]");
    }

    // Hostile files: the limits of the format are told in one line, and a file full of faults in a handful.
    public static TheoryData<string, Action<LevelFile>, string, int> Oversized() => new()
    {
        { "16000 coins", l => l.pieces = Coins(16000, 0.05f), "at most 2000", 1 },
        { "100000 finish steps", l => l.finish.steps = Enumerable.Range(2, 100000).ToList(), "at most 50", 1 },
        { "1000 segments", l => l.track = Enumerable.Repeat(TrackSegment.Run(10f), 1000).ToList(), "at most 100", 1 },
        { "a track 20000 long", l => l.track = Enumerable.Repeat(TrackSegment.Run(2000f), 10).ToList(), "at most 10000", 1 },
        { "2000 overlapping coins", l => l.pieces = Coins(2000, 0.01f), "overlaps", LevelValidator.MaxMessages + 1 },
        { "2000 coins off the track", l => l.pieces = Coins(2000, 1f, start: 100f), "off the track", LevelValidator.MaxMessages + 1 },
    };

    /// <summary>
    /// A row of coins on the centre lane. 2000 of them 0.01 apart run from 10 to 29.99 and crowd
    /// each other without exceeding the limit of 2000 pieces; started at 100, they all lie past the
    /// end of the track.
    /// </summary>
    static List<Piece> Coins(int n, float spacing, float start = 10f) =>
        Enumerable.Range(0, n).Select(i => new Piece { kind = PieceKind.Coin, distance = start + i * spacing, x = 0f }).ToList();

    [Theory, MemberData(nameof(Oversized))]
    public void An_oversized_or_crowded_file_gets_a_handful_of_lines(string what, Action<LevelFile> spoil, string expected, int lines)
    {
        var level = Sound();
        spoil(level);
        var errors = LevelValidator.Validate(level);
        // The count is exact: a broken limit gives one line, while many single faults give
        // MaxMessages lines and a closing one that says there are more.
        Assert.True(errors.Count == lines, $"{what}: {errors.Count} lines");
        Assert.Contains(expected, errors[0]);
        if (lines > 1) Assert.StartsWith("and more problems", errors[^1]);
    }

    [Fact]
    public void Pieces_side_by_side_in_one_row_are_not_overlaps_however_many_rows()
    {
        var level = Sound();
        level.pieces.Clear();
        // 150 coins, one unit apart both along and across the track. The rows run from distance 5
        // to 34, clear of the start and of the corner at 40.
        for (int row = 0; row < 30; row++)
            for (int lane = -2; lane <= 2; lane++)
                level.pieces.Add(new Piece { kind = PieceKind.Coin, distance = 5f + row, x = lane });
        Assert.Empty(LevelValidator.Validate(level));
    }
}
