using TowerRun.Game.Content;

namespace TowerRun.Tools.LevelGen;

/// <summary>
/// Builds levels 4 to 37 from their seeds. The same number and seed always give the same file (the golden
/// test holds it to the committed files). A level is laid out as beats along straight runs — cube rows, walls,
/// gaps, coins, pads, planks, sliders, spinners, magnets — while running counts of the cubes on the intended
/// line (at the heaviest and the lightest costs) keep every hazard payable and the line from growing too rich.
/// The curve: the staircase grows from 6 steps to 11, speed rises gently, beats come closer, and a last wall across
/// the track before the finish takes what any line could bring beyond <see cref="MostKept"/>, so a good line reaches
/// the finish block only on every tenth level; rows of coins beside the cubes make a line choose between them.
/// A candidate is kept only when <see cref="Accepts"/> holds; otherwise the next seed is tried.
/// </summary>
public static class LevelGenerator
{
    public const int First = 4, Last = 37;

    // The hardest levels are kept after some 60 000 seeds; far beyond that the rules are out of reach.
    const int MaxTries = 1_000_000;

    /// <summary>The seed level n starts from.</summary>
    public static int SeedOf(int number) => 20260 + number * 101;

    public static LevelFile Generate(int number)
    {
        for (int seed = SeedOf(number); seed < SeedOf(number) + MaxTries; seed++)
        {
            var level = Build(number, seed);
            if (Accepts(number, level)) return level;
        }
        throw new InvalidOperationException($"No seed from {SeedOf(number)} on gives an acceptable level {number}; loosen the rules.");
    }

    /// <summary>The candidate a seed gives for level n.</summary>
    public static LevelFile Build(int number, int seed) => new Builder(number, seed).Build();

    /// <summary>
    /// Whether a candidate for level n is kept: it validates, its best line passes (on a top level it climbs to the
    /// last step even at the heaviest costs), no line brings more than <see cref="MostKept"/> cubes to the finish, the coin hunter's line
    /// takes more coins than the best line but brings fewer cubes (no line takes everything), it carries its group's theme and a careless line fails.
    /// </summary>
    public static bool Accepts(int number, LevelFile level)
    {
        if (LevelValidator.Validate(level).Count != 0 || !CarriesTheme(number, level) || LevelRoutes.Careless(level).Passes) return false;
        var best = LevelRoutes.Best(level);
        int need = ReachesTop(number) ? StepCount(number) : 2;
        if (best.CubesAtFinish < need || LevelRoutes.Richest(level).CubesAtFinish > MostKept(number)) return false;
        var coins = LevelRoutes.Coins(level);
        return coins.Passes && coins.CubesAtFinish < best.CubesAtFinish && LevelRoutes.CoinsOn(level, coins) > LevelRoutes.CoinsOn(level, best);
    }

    // The themed groups show their pieces: planks or sliders in 11-19, magnets in 21-29.
    static bool CarriesTheme(int number, LevelFile level) => number switch
    {
        >= 11 and <= 19 => level.pieces.Exists(p => p.kind is PieceKind.Plank or PieceKind.Slider),
        >= 21 and <= 29 => level.pieces.Exists(p => p.kind == PieceKind.Magnet),
        _ => true,
    };

    /// <summary>Steps of the finish staircase: 6 on the first levels, one more every five levels, up to 11.</summary>
    public static int StepCount(int number) => Math.Clamp(6 + (number - 1) / 5, 6, FinishStairs.DefaultSteps.Length);

    /// <summary>
    /// The staircase's step names: always ending x15, x20 below the finish block, the lower steps spread evenly over
    /// x2 to x10, so a short staircase still runs the whole range of multipliers.
    /// </summary>
    public static List<int> StepsFor(int number)
    {
        int low = StepCount(number) - 2;
        var steps = new List<int>();
        for (int i = 0; i < low; i++) steps.Add((int)MathF.Round(2f + 8f * i / (low - 1)));
        steps.Add(15);
        steps.Add(20);
        return steps;
    }

    /// <summary>Every tenth level is a treat: a good line can climb to the finish block.</summary>
    public static bool ReachesTop(int number) => number % 10 == 0;

    /// <summary>
    /// The most cubes any line may bring to the finish. On a top level, enough to reach the finish block; elsewhere
    /// well short of it (a tower climbing the steps loses cubes more slowly than one a step, so a few spare cubes
    /// would still reach the top), and fewer as the levels go on, so the multiplier shows how good the line was.
    /// </summary>
    public static int MostKept(int number) => ReachesTop(number)
        ? StepCount(number) + 3
        : Math.Max(3, StepCount(number) - 3 - number % 3 - (int)MathF.Round(2f * (number - First) / (Last - First)));

    /// <summary>The runner's speed: 14 at level 4 rising gently to 17 at level 37.</summary>
    public static float SpeedOf(int number) => MathF.Round((14f + 3f * (number - First) / (Last - First)) * 2f) / 2f;

    enum Beat { Cubes, PayWall, SideWall, Gap, Coins, SpeedUp, Plank, Slider, Spinner, Magnet }

    sealed class Builder
    {
        readonly int number, seed;
        readonly Rng rng;
        readonly float Speed;
        readonly float hard;                 // 0 at level 4, 1 at level 37
        readonly List<Piece> pieces = new();
        int cubes = 1;                       // on the intended line, from the base cube alone, at the heaviest costs
        int rich = 1;                        // the same at the lightest costs, with the magnets' clouds
        float pulling = float.NegativeInfinity; // a magnet taken here pulls in every cube up to this distance
        float lane;                          // the intended line's lane
        int magnets;

        public Builder(int number, int seed)
        {
            this.number = number;
            this.seed = seed;
            rng = new Rng((ulong)seed);
            hard = (number - First) / (float)(Last - First);
            Speed = SpeedOf(number);
        }

        string Theme => number switch
        {
            <= 9 => "Basics",
            10 => "Coin run",
            <= 19 => "Planks and sliders",
            20 => "Spinners",
            <= 29 => "Turns and magnets",
            30 => "Long run",
            _ => "Hardest mixes",
        };

        int Corners => number switch
        {
            <= 7 => 0,
            <= 19 => 1,
            20 => 1,
            <= 29 => 2 + (number - 21) / 4,
            30 => 3,
            _ => 3 + (number - 31) / 3,
        };

        (Beat beat, float weight)[] Weights() => number switch
        {
            <= 9 => new[] { (Beat.Cubes, 4f), (Beat.PayWall, 2f), (Beat.SideWall, 2f), (Beat.Gap, 1.5f), (Beat.Coins, 1.5f), (Beat.SpeedUp, number >= 7 ? 0.7f : 0f) },
            10 => new[] { (Beat.Cubes, 3f), (Beat.PayWall, 1f), (Beat.SideWall, 1f), (Beat.Coins, 4f), (Beat.SpeedUp, 1.5f) },
            <= 19 => new[] { (Beat.Cubes, 4f), (Beat.PayWall, 1.2f), (Beat.SideWall, 1.2f), (Beat.Gap, 0.8f), (Beat.Coins, 1f), (Beat.SpeedUp, 0.5f), (Beat.Plank, 2f), (Beat.Slider, 2f) },
            20 => new[] { (Beat.Cubes, 4f), (Beat.PayWall, 1f), (Beat.SideWall, 1f), (Beat.Coins, 1f), (Beat.Spinner, 3f), (Beat.Plank, 1f) },
            <= 29 => new[] { (Beat.Cubes, 4f), (Beat.PayWall, 1.5f), (Beat.SideWall, 1.5f), (Beat.Gap, 1f), (Beat.Coins, 1f), (Beat.SpeedUp, 0.7f), (Beat.Magnet, 2f) },
            _ => new[] { (Beat.Cubes, 4.5f), (Beat.PayWall, 1.5f), (Beat.SideWall, 1.5f), (Beat.Gap, 1.2f), (Beat.Coins, 1f), (Beat.SpeedUp, 0.6f), (Beat.Plank, 1.2f), (Beat.Slider, 1.2f), (Beat.Spinner, 1f), (Beat.Magnet, 1f) },
        };

        public LevelFile Build()
        {
            float total = 110f + 7.5f * (number - First) + (number == 30 ? 60f : 0f);
            int corners = Corners;
            var level = new LevelFile { theme = Theme, seed = seed, speed = Speed, finish = new FinishStairs { steps = StepsFor(number) } };
            // Straights share the length; corners alternate so the track never runs into itself.
            float straight = total / (corners + 1);
            string side = rng.Chance(0.5f) ? TrackSegment.Right : TrackSegment.Left;
            float d = 0f;
            bool flagPlaced = false;
            for (int s = 0; s <= corners; s++)
            {
                float len = Snap(straight * rng.Range(0.85f, 1.15f));
                if (s == corners) len = MathF.Max(len, 30f);
                level.track.Add(TrackSegment.Run(len));
                // The last straight keeps room for the wall that drains a too rich line.
                float from = d + (s == 0 ? LevelValidator.StartClearance + 3f : 2f), to = d + len - (s == corners ? 6f : 3f);
                float at = from;
                while (at < to)
                {
                    if (!flagPlaced && s == corners && at > d + len * 0.55f && at + 1f < to)
                    {
                        pieces.Add(new Piece { kind = PieceKind.Flag, distance = at + 0.5f });
                        at += 3f;
                        flagPlaced = true;
                        continue;
                    }
                    // Room between beats to change lanes, as the best line assumes; beats come closer as levels go on.
                    at = PlaceBeat(Pick(at), at, to) + LevelRoutes.LaneChangeRoom + Snap(2f * (1f - hard));
                }
                d += len;
                if (s < corners)
                {
                    level.track.Add(TrackSegment.Corner(side));
                    side = side == TrackSegment.Right ? TrackSegment.Left : TrackSegment.Right;
                    d += TrackLayout.CornerLength;
                }
            }
            level.pieces = pieces;
            int over = LevelRoutes.Richest(level).CubesAtFinish - MostKept(number);
            if (over > 0) Add(PieceKind.Wall, d - 4f, 0f, p => { p.width = 5; p.height = Math.Min(over, LevelValidator.MaxHeight); });
            return level;
        }

        // Past this many cubes the line is rich enough: hazards and coins instead of more cubes.
        int RichCubes => MostKept(number) + 2;

        Beat Pick(float at)
        {
            var w = Weights();
            if (ReachesTop(number))
                for (int i = 0; i < w.Length; i++)
                    if (w[i].beat == Beat.Cubes) w[i].weight *= 2f;
            // The last wall drains every line alike down to MostKept: hazards that cost the best line more than the
            // richest one must leave the best line room to still pass after it.
            if (Tight)
                for (int i = 0; i < w.Length; i++)
                    if (w[i].beat is Beat.Gap or Beat.Slider or Beat.Spinner || w[i].beat == Beat.Magnet && magnets > 0) w[i].weight = 0f;
            // No cubes within a magnet's reach but its own cloud: its pull would take them from every lane.
            if (at < pulling)
                for (int i = 0; i < w.Length; i++)
                    if (w[i].beat is Beat.Cubes or Beat.Magnet) w[i].weight = 0f;
            if (rich > RichCubes)
                for (int i = 0; i < w.Length; i++)
                {
                    if (w[i].beat is Beat.Cubes or Beat.Magnet) w[i].weight = 0.3f;
                    if (w[i].beat is Beat.PayWall or Beat.Gap) w[i].weight *= 2f;
                }
            float sum = 0f;
            foreach (var (_, weight) in w) sum += weight;
            float r = rng.Range(0f, sum);
            foreach (var (beat, weight) in w)
            {
                if (r < weight) return beat;
                r -= weight;
            }
            return Beat.Cubes;
        }

        // The best line has little to spare over the richest: only hazards that cost every line alike (planks then
        // come in halves, free to a line beside them), and the theme's first magnet.
        bool Tight => rich - cubes >= (ReachesTop(number) ? 3 : MostKept(number) - 4);

        // Top levels keep their hazards low, so a good line can bring the cubes for the whole staircase.
        int MaxHazard => 1 + (int)MathF.Round(hard * (ReachesTop(number) ? 1f : 3f)) + (rich > RichCubes ? 1 : 0);

        // Places one beat starting at `at` within the straight (ending before `to`); returns where it ends.
        float PlaceBeat(Beat beat, float at, float to)
        {
            switch (beat)
            {
                case Beat.PayWall:
                {
                    int h = Math.Min(rng.Int(1, MaxHazard), cubes - 2);
                    if (h < 1 || at + 1f > to) return Cubes(at, to);
                    Add(PieceKind.Wall, at + 0.5f, 0f, p => { p.width = 5; p.height = h; });
                    cubes -= h;
                    rich -= h;
                    return at + 1f;
                }
                case Beat.SideWall:
                {
                    if (at + 1f > to) return at;
                    int w = rng.Int(2, 3);
                    bool left = rng.Chance(0.5f);
                    float x = left ? -2.5f + w / 2f : 2.5f - w / 2f;
                    int h = rng.Int(2, 2 + MaxHazard);
                    Add(PieceKind.Wall, at + 0.5f, x, p => { p.width = w; p.height = h; });
                    // The line moves to the open side, at least a lane clear of the wall.
                    lane = left ? (w == 2 ? rng.Int(1, 2) : 2f) : (w == 2 ? -rng.Int(1, 2) : -2f);
                    return at + 1f;
                }
                case Beat.Gap:
                {
                    float len = Snap(rng.Range(1f, 1f + 1.5f * hard));
                    int cost = LevelRoutes.GapCost(len);
                    if (cubes < cost + 2 || at + len > to) return Cubes(at, to);
                    Add(PieceKind.Gap, at, null, p => p.length = len);
                    cubes -= cost;
                    rich -= 1;
                    return at + len;
                }
                case Beat.Coins:
                {
                    float x = rng.Int(-2, 2);
                    int n = rng.Int(3, 6 + (int)(hard * 3f));
                    float end = at;
                    for (int i = 0; i < n && at + i * 2f + 1f <= to; i++)
                    {
                        Add(PieceKind.Coin, at + 0.5f + i * 2f, x, null);
                        end = at + i * 2f + 1f;
                    }
                    return end;
                }
                case Beat.SpeedUp:
                {
                    if (at + 2f > to) return at;
                    float x = Math.Clamp(lane, -1.5f, 1.5f);
                    Add(PieceKind.SpeedUp, at + 1f, x, null);
                    return at + 2f;
                }
                case Beat.Plank:
                {
                    float len = Snap(rng.Range(2f, 3f + hard));
                    if (at + len > to) return at;
                    bool half = rng.Chance(0.7f) || Tight;
                    int cost = half ? 0 : LevelRoutes.GapCost(len);
                    if (cubes < cost + 2) return Cubes(at, to);
                    string showHalf = half ? (rng.Chance(0.5f) ? "left" : "right") : null;
                    Add(PieceKind.Plank, at, null, p =>
                    {
                        p.length = len;
                        p.speed = Snap(rng.Range(1.4f, 2.8f), 0.1f);
                        p.pauseTime = 0.5f;
                        p.plankStart = rng.Chance(0.5f) ? "Up" : "Down";
                        p.isHalf = half;
                        p.showHalf = showHalf;
                    });
                    if (half) lane = showHalf == "left" ? rng.Int(1, 2) : -rng.Int(1, 2);
                    cubes -= cost;
                    return at + len;
                }
                case Beat.Slider:
                {
                    int num = Math.Min(rng.Int(1, MaxHazard), cubes - 2);
                    if (num < 1 || at + 1f > to) return Cubes(at, to);
                    Add(PieceKind.Slider, at + 0.5f, null, p =>
                    {
                        p.num = num;
                        p.speed = Snap(rng.Range(2f, 3.5f + hard), 0.1f);
                        p.moveH = rng.Chance(0.5f) ? "left" : "right";
                    });
                    cubes -= num;
                    return at + 1f;
                }
                case Beat.Spinner:
                {
                    float len = rng.Int(3, 5);
                    int h = Math.Min(rng.Int(1, 2), cubes - 2);
                    if (h < 1 || at + len > to) return Cubes(at, to);
                    Add(PieceKind.Spinner, at + len / 2f, null, p =>
                    {
                        p.length = len;
                        p.height = h;
                        p.speed = Snap(rng.Range(2f, 4f), 0.5f);
                        p.rotateType = rng.Chance(0.5f) ? "Clockwise" : "Counterclockwise";
                    });
                    cubes -= h;
                    return at + len;
                }
                case Beat.Magnet:
                {
                    if (at + 10f > to) return Cubes(at, to);
                    Add(PieceKind.Magnet, at + 0.5f, lane, null);
                    magnets++;
                    pulling = at + 0.5f + LevelRoutes.MagnetReach(Speed);
                    // A trail of cubes down the line for the magnet to pull in, and one stray beside it: the pull
                    // brings the line little more than steering would, so the richest line stays near the best one.
                    for (int i = 0; i < 3; i++)
                    {
                        float d = at + 3.5f + i * 2.5f;
                        Add(PieceKind.Cube, d, lane, p => p.height = 1);
                        cubes++;
                        rich++;
                        if (i != 1) continue;
                        float other = lane >= 1f ? lane - 2f : lane + 2f;
                        Add(PieceKind.Cube, d, other, p => p.height = 1);
                        rich++;
                    }
                    return at + 9.5f;
                }
                default:
                    return Cubes(at, to);
            }
        }

        // A row of single cubes or one stack, in a lane the line moves to (none within a magnet's reach); more and
        // more often a row of coins runs beside it in a far lane, so a line takes the cubes or the coins, not both.
        float Cubes(float at, float to)
        {
            if (at < pulling) return at;
            lane = rng.Int(-2, 2);
            float coinLane = lane >= 0 ? lane - rng.Int(2, 2 + (int)lane) : lane + rng.Int(2, 2 - (int)lane);
            bool coins = rng.Chance(0.35f + 0.45f * hard);
            if (rng.Chance(0.35f) && at + 1f <= to)
            {
                int h = rng.Int(2, 3 + (int)(hard * 2f));
                Add(PieceKind.Cube, at + 0.5f, lane, p => p.height = h);
                float stackEnd = at + 1f;
                for (int i = 0; coins && i < h && at + 2f * i + 1f <= to; i++)
                {
                    Add(PieceKind.Coin, at + 0.5f + 2f * i, coinLane, null);
                    stackEnd = at + 2f * i + 1f;
                }
                cubes += h;
                rich += h;
                return stackEnd;
            }
            int n = rng.Int(2, 4);
            float end = at;
            for (int i = 0; i < n && at + i * 2.5f + 1f <= to; i++)
            {
                Add(PieceKind.Cube, at + 0.5f + i * 2.5f, lane, p => p.height = 1);
                if (coins) Add(PieceKind.Coin, at + 0.5f + i * 2.5f, coinLane, null);
                cubes++;
                rich++;
                end = at + i * 2.5f + 1f;
            }
            return end;
        }

        void Add(string kind, float distance, float? x, Action<Piece> set)
        {
            var p = new Piece { kind = kind, distance = distance, x = PieceKind.IsFullWidth(kind) ? null : x };
            set?.Invoke(p);
            pieces.Add(p);
        }

        static float Snap(float v, float step = 0.5f) => MathF.Round(v / step) * step;
    }

    /// <summary>A small seeded generator (SplitMix64), so the output never depends on the runtime's Random.</summary>
    sealed class Rng
    {
        ulong state;
        public Rng(ulong seed) => state = seed;

        ulong Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (Next() >> 40) / (float)(1UL << 24);
        public float Range(float a, float b) => a + (b - a) * Unit();
        /// <summary>Uniform integer in [a, b].</summary>
        public int Int(int a, int b) => a + (int)(Next() % (ulong)(b - a + 1));
        public bool Chance(float p) => Unit() < p;
    }
}
