using TowerRun.Game.Content;

namespace TowerRun.Tools.LevelGen;

/// <summary>
/// Builds levels 4 to 37 from their seeds. The same number and seed always give the same file (the golden
/// test holds it to the committed files). A level is laid out as beats along straight runs — cube rows, walls,
/// gaps, coins, pads, planks, sliders, spinners, magnets — while running counts of the cubes on the intended
/// line (at the heaviest and the lightest costs) keep every hazard payable and the line from growing too rich.
/// A last wall across the track before the finish takes what any line could bring beyond
/// <see cref="MostKept"/>, so the multiplier a good line reaches falls from level to level. A candidate is kept
/// only when its best line passes, no line brings more than <see cref="MostKept"/> cubes to the finish and a
/// careless line fails (<see cref="LevelRoutes"/>); otherwise the next seed is tried.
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

    /// <summary>Whether a candidate for level n is kept.</summary>
    public static bool Accepts(int number, LevelFile level) =>
        LevelValidator.Validate(level).Count == 0 && LevelRoutes.Best(level).CubesAtFinish >= 2
        && LevelRoutes.Richest(level).CubesAtFinish <= MostKept(number) && !LevelRoutes.Careless(level).Passes;

    /// <summary>
    /// The most cubes any line may bring to the finish: early on enough to climb the whole staircase (12), at the
    /// end only its lower steps, so the multiplier shows how good the line was.
    /// </summary>
    public static int MostKept(int number) => 16 - (int)MathF.Round(9f * (number - First) / (Last - First));

    enum Beat { Cubes, PayWall, SideWall, Gap, Coins, SpeedUp, Plank, Slider, Spinner, Magnet }

    sealed class Builder
    {
        readonly int number, seed;
        readonly Rng rng;
        const float Speed = 15f;
        readonly float hard;                 // 0 at level 4, 1 at level 37
        readonly List<Piece> pieces = new();
        int cubes = 1;                       // on the intended line, from the base cube alone, at the heaviest costs
        int rich = 1;                        // the same at the lightest costs, with the magnets' clouds
        float pulling = float.NegativeInfinity; // a magnet taken here pulls in every cube up to this distance
        float lane;                          // the intended line's lane

        public Builder(int number, int seed)
        {
            this.number = number;
            this.seed = seed;
            rng = new Rng((ulong)seed);
            hard = (number - First) / (float)(Last - First);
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
            var level = new LevelFile { theme = Theme, seed = seed, speed = Speed, finish = new FinishStairs() };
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
                    // Room between beats to change lanes, as the best line assumes.
                    at = PlaceBeat(Pick(at), at, to) + LevelRoutes.LaneChangeRoom;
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

        int MaxHazard => 1 + (int)MathF.Round(hard * 3f) + (rich > RichCubes ? 1 : 0);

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
                    int n = rng.Int(3, 6);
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
                    bool half = rng.Chance(0.7f);
                    int cost = half ? 0 : LevelRoutes.GapCost(len);
                    if (cubes < cost + 2) return Cubes(at, to);
                    string showHalf = half ? (rng.Chance(0.5f) ? "left" : "right") : null;
                    Add(PieceKind.Plank, at, null, p =>
                    {
                        p.length = len;
                        p.speed = Snap(rng.Range(1.4f, 2.8f), 0.1f);
                        p.pauseTime = 0.5f;
                        p.mubanType = rng.Chance(0.5f) ? "Up" : "Down";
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
                        p.rotaeType = rng.Chance(0.5f) ? "Clockwise" : "Counterclockwise";
                    });
                    cubes -= h;
                    return at + len;
                }
                case Beat.Magnet:
                {
                    if (at + 10f > to) return Cubes(at, to);
                    Add(PieceKind.Magnet, at + 0.5f, lane, null);
                    pulling = at + 0.5f + LevelRoutes.MagnetReach(Speed);
                    // A cloud of cubes across the track for the magnet to pull in; the line takes its own lane's.
                    for (int i = 0; i < 3; i++)
                    {
                        float d = at + 3.5f + i * 2.5f;
                        float x = rng.Int(-2, 2);
                        float other = x >= 1f ? x - 3f : x + 2f;
                        Add(PieceKind.Cube, d, x, p => p.height = 1);
                        Add(PieceKind.Cube, d, other, p => p.height = 1);
                        if (x == lane || other == lane) cubes++;
                        rich += 2;
                    }
                    return at + 9.5f;
                }
                default:
                    return Cubes(at, to);
            }
        }

        // A row of single cubes or one stack, in a lane the line moves to (none within a magnet's reach).
        float Cubes(float at, float to)
        {
            if (at < pulling) return at;
            lane = rng.Int(-2, 2);
            if (rng.Chance(0.35f) && at + 1f <= to)
            {
                int h = rng.Int(2, 3 + (int)(hard * 2f));
                Add(PieceKind.Cube, at + 0.5f, lane, p => p.height = h);
                cubes += h;
                rich += h;
                return at + 1f;
            }
            int n = rng.Int(2, 4);
            float end = at;
            for (int i = 0; i < n && at + i * 2.5f + 1f <= to; i++)
            {
                Add(PieceKind.Cube, at + 0.5f + i * 2.5f, lane, p => p.height = 1);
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
