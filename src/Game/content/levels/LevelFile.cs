using System.Text.Json;
using System.Text.Json.Serialization;

namespace TowerRun.Game.Content.Levels;

/// <summary>
/// One level as stored in assets/levels/{n}.json. Distances run along the track's centre line from the start
/// (the runner root starts at the world origin heading +z); x is the sideways offset from the centre line,
/// positive to the right of the heading. The track is 5 units wide, so pieces lie within x ∈ [−2.5, 2.5].
/// </summary>
public sealed class LevelFile
{
    // The format's limits (the shipped levels use a tenth of each); the loader refuses a file beyond them unparsed
    // or unvalidated, so a hostile file costs at most a bounded read and one linear pass.
    public const int MaxFileBytes = 1 << 20;
    public const int MaxPieces = 2000;
    public const int MaxTrackSegments = 100;
    public const int MaxFinishSteps = 50;
    /// <summary>Sum of the straights' lengths, in units.</summary>
    public const float MaxTrackLength = 10000f;

    /// <summary>What the level is about (hand-made levels) or its themed group (generated ones).</summary>
    public string theme { get; set; }
    /// <summary>The generator seed that produced the file; null for hand-made levels.</summary>
    public int? seed { get; set; }
    /// <summary>The runner's forward speed in units per second (the controller's <c>speed</c>).</summary>
    public float speed { get; set; } = 15f;
    public List<TrackSegment> track { get; set; } = new();
    public List<Piece> pieces { get; set; } = new();
    public FinishStairs finish { get; set; }

    public static LevelFile Parse(string json) => JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelFile);

    public static LevelFile Parse(ReadOnlySpan<byte> utf8Json) => JsonSerializer.Deserialize(utf8Json, LevelJsonContext.Default.LevelFile);

    /// <summary>The file text: indented, optional fields left out, "\n" line ends so generated files compare byte for byte.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, LevelJsonContext.Default.LevelFile).Replace("\r\n", "\n") + "\n";
}

/// <summary>The level file's JSON form, compiled in.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext { }

/// <summary>
/// A straight run ("Straight", with <see cref="length"/>) or a 90-degree corner zone ("Right" or "Left").
/// Corners have a fixed radius (<see cref="TrackLayout.CornerRadius"/>) so the runner swings through the
/// zone at its straight-line speed, whatever that speed is.
/// </summary>
public sealed class TrackSegment
{
    public const string Straight = "Straight", Right = Tags.Right, Left = Tags.Left;

    public string kind { get; set; }
    /// <summary>Length of a straight run in units; unused for corners.</summary>
    public float? length { get; set; }

    public static TrackSegment Run(float length) => new() { kind = Straight, length = length };
    public static TrackSegment Corner(string side) => new() { kind = side };
}

/// <summary>
/// A piece on the track. Only the fields of its kind are set (see <see cref="PieceKind"/>); the moving pieces
/// carry the settings of their components under the components' own field names.
/// </summary>
public sealed class Piece
{
    public string kind { get; set; }
    /// <summary>Along the track: the centre of the piece, or for gaps and planks their near edge.</summary>
    public float distance { get; set; }
    /// <summary>Sideways centre (not used by full-width pieces: gaps, planks, sliders, spinners, flags).</summary>
    public float? x { get; set; }
    /// <summary>Cube: cubes in the stack (1 = a single cube). Wall and spinner: height in cubes (spinner default 1).</summary>
    public int? height { get; set; }
    /// <summary>Wall: width in 1-unit cells.</summary>
    public int? width { get; set; }
    /// <summary>Gap and plank: extent along the track. Spinner: length of the spinning bar.</summary>
    public float? length { get; set; }

    /// <summary>Plank: units per second. Slider: units per second. Spinner: seconds per full turn.</summary>
    public float? speed { get; set; }
    /// <summary>Plank (MuBanControl): rest at each end in seconds.</summary>
    public float? pauseTime { get; set; }
    /// <summary>Plank: where it rests at the start, "Up" or "Down" (MoveV).</summary>
    public string plankStart { get; set; }
    /// <summary>Plank: split into a left and a right plank; <see cref="showHalf"/> says which are present.</summary>
    public bool? isHalf { get; set; }
    /// <summary>Plank with <see cref="isHalf"/>: "all", "left" or "right" (ShowHalf). A hidden half is plain track.</summary>
    public string showHalf { get; set; }
    /// <summary>Slider (MoveAnim): how many of its 6 stacked blocks are shown, i.e. its height in cubes.</summary>
    public int? num { get; set; }
    /// <summary>Slider: the side it moves to first, "left" or "right" (MoveH).</summary>
    public string moveH { get; set; }
    /// <summary>Spinner (RotateAnim): "Clockwise" or "Counterclockwise" (RotateType).</summary>
    public string rotateType { get; set; }

    // The misspelt keys of the first level files: still read, never written.
    [JsonPropertyName("mubanType")]
    public string OldPlankStart { get => null; set => plankStart ??= value; }
    [JsonPropertyName("rotaeType")]
    public string OldRotateType { get => null; set => rotateType ??= value; }
}

/// <summary>The piece kinds, the scene tag each one's contact volume carries, and the settings the moving ones take.</summary>
public static class PieceKind
{
    public const string Cube = "Cube";          // "TowerBuild": a cube, or a stack (a cube with height − 1 child cubes)
    public const string Wall = "Wall";          // "Barriere": width × height blocks
    public const string Gap = "Gap";            // "Empty": a hole across the track
    public const string Coin = "Coin";          // "Coin"
    public const string Magnet = "Magnet";      // "Magnet"
    public const string SpeedUp = "SpeedUp";    // "SpeedUp": a pad of cyan arrows
    public const string Plank = "Plank";        // MuBanControl over an "Empty" hole
    public const string Slider = "Slider";      // MoveAnim moving a "Barriere" stack between x −2 and 2
    public const string Spinner = "Spinner";    // RotateAnim turning a "Barriere" bar about its centre
    public const string Flag = "Flag";          // "qz": a gate across the track with a pole at the side

    public static readonly string[] All = { Cube, Wall, Gap, Coin, Magnet, SpeedUp, Plank, Slider, Spinner, Flag };

    public static bool IsKnown(string kind) => Array.IndexOf(All, kind) >= 0;

    /// <summary>Pieces that span the whole width of the track (their <see cref="Piece.x"/> is not used).</summary>
    public static bool IsFullWidth(string kind) => kind is Gap or Plank or Slider or Spinner or Flag;

    // Enumeration values of the moving pieces' settings, as the components name them.
    public static readonly string[] MoveV = { "Up", "Down" };
    public static readonly string[] ShowHalf = { "all", "left", "right" };
    public static readonly string[] MoveH = { "left", "right" };
    public static readonly string[] RotateType = { "Clockwise", "Counterclockwise" };
}

/// <summary>
/// The finish staircase, straight on from the end of the track: one step per entry of <see cref="steps"/>, each
/// named by its multiplier (the "Xn" step's object name) and labelled "x{n}", each <see cref="stepHeight"/> higher
/// than the one before; then the gold "Finish" block, one step higher again.
/// </summary>
public sealed class FinishStairs
{
    public static readonly int[] DefaultSteps = { 2, 3, 4, 5, 6, 7, 8, 9, 10, 15, 20 };

    public List<int> steps { get; set; } = new(DefaultSteps);
    /// <summary>Depth of each step along the track.</summary>
    public float stepLength { get; set; } = 2f;
    public float stepHeight { get; set; } = 1f;
    /// <summary>Depth of the finish block.</summary>
    public float blockLength { get; set; } = 4f;
}
