using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Game.Content;

namespace TowerRun.Game.Autoplay;

/// <summary>How the bot picks its line: the most cubes (and the best multiplier), or the most coins it can take and still pass.</summary>
public enum BotStyle { Cubes, Coins }

/// <summary>
/// Plays a level through the pointer, as a player does: one press to start, then sideways drags. It plans a line
/// through the level's pieces (the lane that keeps the most cubes at each group of pieces), tracks how far the
/// runner has come along the track, and drags towards the lane of the group ahead once the tower has left the last one.
/// Call <see cref="BeforeFrame"/> before every step of the app.
/// </summary>
public sealed class AutoplayBot
{
    // Pointer pixels per unit of sideways offset, and the most a frame may drag (a fast, human-looking swipe).
    const float MaxPixelsPerFrame = 90f;
    const float SteerPerAxisUnit = RunnerRules.SteerPerAxisUnit;

    readonly ScriptedInputSource pointer;
    readonly App app;
    readonly List<Group> groups = new();
    Vector3 lastRoot;
    bool pressed, rePress;

    // A group of pieces met in one lane: where it lies along the track and the offsets on the sampling grid that do
    // as well there as the planned lane.
    sealed class Group
    {
        /// <summary>Where the tower first meets the group, and the runner distance from which it no longer matters.</summary>
        public float Start, Release, Lane;
        public bool[] Good;
        /// <summary>Coins taken at each offset of the grid.</summary>
        public int[] Coins;
    }

    const float GridStep = 0.05f;
    static readonly int GridSize = (int)MathF.Round(2f * RunnerRules.SteerLimit / GridStep) + 1;
    static float GridX(int i) => -RunnerRules.SteerLimit + i * GridStep;
    static int GridIndex(float x) => Math.Clamp((int)MathF.Round((x + RunnerRules.SteerLimit) / GridStep), 0, GridSize - 1);

    /// <summary>Distance the runner root has travelled along the track.</summary>
    public float Distance { get; private set; }
    /// <summary>The sideways offset the bot is heading for.</summary>
    public float TargetX { get; private set; }

    public AutoplayBot(App app, ScriptedInputSource pointer, LevelFile level, int startCubes, BotStyle style = BotStyle.Cubes)
    {
        this.app = app;
        this.pointer = pointer;
        this.style = style;
        Plan(level, (style == BotStyle.Coins ? LevelRoutes.Coins(level, startCubes, CoinStyleKeeps) : LevelRoutes.Best(level, startCubes)).Lanes);
    }

    readonly BotStyle style;
    // The coin line keeps a spare cube over the route model's heaviest costs: a tower brushing a hazard's edge loses one.
    const int CoinStyleKeeps = 3;

    /// <summary>A bot that holds the given lanes (from each distance on) whatever they cost; tests steer into hazards with it.</summary>
    public AutoplayBot(App app, ScriptedInputSource pointer, LevelFile level, IReadOnlyList<(float distance, float x)> lanes)
    {
        this.app = app;
        this.pointer = pointer;
        Plan(level, lanes);
        foreach (var g in groups)
            for (int i = 0; i < GridSize; i++) g.Good[i] = MathF.Abs(GridX(i) - g.Lane) < GridStep / 2f;
    }

    void Plan(LevelFile level, IReadOnlyList<(float distance, float x)> line)
    {
        var pieces = level.pieces ?? new List<Piece>();
        for (int i = 0; i < line.Count; i++)
        {
            float start = line[i].distance, next = i + 1 < line.Count ? line[i + 1].distance : float.PositiveInfinity;
            var mine = new List<Piece>();
            float release = start;
            foreach (var p in pieces)
            {
                var f = LevelValidator.FootprintOf(p);
                if (f.D0 < start - 1e-3f || f.D0 >= next - 1e-3f) continue;
                mine.Add(p);
                release = MathF.Max(release, ReleaseOf(p, f));
            }
            var g = new Group { Start = start, Release = release, Lane = line[i].x, Good = new bool[GridSize], Coins = new int[GridSize] };
            int planned = Score(mine, g.Lane), plannedCoins = CoinsAt(mine, g.Lane);
            bool any = false;
            for (int k = 0; k < GridSize; k++)
            {
                g.Coins[k] = CoinsAt(mine, GridX(k));
                g.Good[k] = SafeScore(mine, GridX(k)) >= planned && (style == BotStyle.Cubes || g.Coins[k] >= plannedCoins);
                any |= g.Good[k];
            }
            // The planned lane itself, when every offset near it brushes a hazard's edge.
            if (!any) g.Good[GridIndex(g.Lane)] = true;
            groups.Add(g);
        }
    }

    // A pickup is taken once the tower's trigger reaches it; a hazard matters until the tower is past its far edge.
    static float ReleaseOf(Piece p, LevelValidator.Footprint f) => p.kind is PieceKind.Cube or PieceKind.Coin or PieceKind.Magnet or PieceKind.SpeedUp
        ? f.D0 - 0.2f
        : f.D1 + TowerHalfDepth + ClearMargin;

    static int CoinsAt(List<Piece> pieces, float x)
    {
        int n = 0;
        foreach (var p in pieces)
        {
            if (p.kind != PieceKind.Coin) continue;
            var f = LevelValidator.FootprintOf(p);
            if (x + TowerHalfWidth > f.X0 && x - TowerHalfWidth < f.X1) n++;
        }
        return n;
    }

    // A tower that only brushes a wall's side still loses cubes to it: an offset is only as good as its
    // neighbours a little to either side.
    const float EdgeMargin = 0.08f;

    static int SafeScore(List<Piece> pieces, float x) =>
        Math.Min(Score(pieces, x), Math.Min(Score(pieces, x - EdgeMargin), Score(pieces, x + EdgeMargin)));

    static int Score(List<Piece> pieces, float x)
    {
        int sum = 0;
        foreach (var p in pieces) sum += LevelRoutes.Effect(p, x);
        return sum;
    }

    Vector2 Centre => new(app.Device.ScreenWidth / 2f, app.Device.ScreenHeight / 2f);

    float PixelsPerUnit => 1f / (app.Pointer.AxisScalePerPixel * SteerPerAxisUnit);

    public void BeforeFrame()
    {
        var pc = PlayerController.instance;
        if (!pc.IsAlive() || pc.parent == null) return;
        var root = pc.parent.Position;
        if (!pressed)
        {
            pointer.Press(Centre);
            pressed = true;
            lastRoot = root;
            return;
        }
        Distance += Vector3.Distance(root, lastRoot);
        lastRoot = root;
        if (rePress)
        {
            pointer.Press(Centre);
            rePress = false;
            return;
        }

        float x = pc.Transform.LocalPosition.X;
        // The drag takes effect after this frame's physics steps, so plan from where they will leave the runner.
        TargetX = Target(x, Distance + pc.speed * app.Time.FixedDeltaTime * StepsNextFrame());
        float px = Math.Clamp((TargetX - x) * PixelsPerUnit, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        var next = pointer.Position + new Vector2(px, 0f);
        if (next.X < app.Device.ScreenWidth * 0.1f || next.X > app.Device.ScreenWidth * 0.9f)
        {
            // Out of room for the finger: lift it and put it down in the middle again.
            pointer.Release();
            rePress = true;
            return;
        }
        pointer.MoveTo(next);
    }

    // Physics steps the next frame will run (frames as long as the last one): the fixed-step clock runs on game
    // time from the app's start.
    int StepsNextFrame()
    {
        var t = app.Time;
        double now = t.TimeSinceStart, f = t.FixedDeltaTime;
        float frame = t.UnscaledDeltaTime > 0f ? t.UnscaledDeltaTime : AutoplayRunner.FrameTime;
        double next = now + Math.Min(frame, t.MaximumDeltaTime) * t.TimeScale;
        return (int)(Math.Floor(next / f + 1e-6) - Math.Floor(now / f + 1e-6));
    }

    // Approaching a group: the nearest good offset. Inside it: as close to the next group's lane as the stretch of
    // good offsets around the tower allows, so the next lane change has the least way to go.
    float Target(float x, float distance)
    {
        int k = 0;
        while (k < groups.Count && groups[k].Release < distance) k++;
        if (k == groups.Count) return x;
        var g = groups[k];
        int here = Nearest(g, GridIndex(x));
        int lo = here, hi = here;
        while (lo > 0 && g.Good[lo - 1]) lo--;
        while (hi < GridSize - 1 && g.Good[hi + 1]) hi++;
        // Coins on the way are worth a detour that costs nothing.
        int coins = here;
        for (int i = lo; i <= hi; i++)
            if (g.Coins[i] > g.Coins[coins] || (g.Coins[i] == g.Coins[coins] && Math.Abs(i - here) < Math.Abs(coins - here))) coins = i;
        if (g.Coins[coins] > 0) return GridX(coins);
        if (distance + Reach < g.Start) return GridX(here);
        float wish = k + 1 < groups.Count ? groups[k + 1].Lane : g.Lane;
        return GridX(Math.Clamp(GridIndex(wish), lo, hi));
    }

    static int Nearest(Group g, int from)
    {
        for (int d = 0; d < GridSize; d++)
        {
            if (from - d >= 0 && g.Good[from - d]) return from - d;
            if (from + d < GridSize && g.Good[from + d]) return from + d;
        }
        return from;
    }

    // The tower is as wide and deep as the cubes it is made of.
    const float TowerHalfDepth = RunnerRig.CubeDepth / 2f;
    const float TowerHalfWidth = RunnerRig.CubeWidth / 2f;
    // The tower's trigger reaches this far ahead of the root; shells stand a little proud of their pieces.
    const float Reach = 1.0f;
    const float ClearMargin = 0.05f;

    /// <summary>Lifts the finger (at the end of a level).</summary>
    public void Release() => pointer.Release();
}
