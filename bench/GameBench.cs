using System.Diagnostics;
using System.Globalization;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Game;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;

namespace TowerRun.Bench;

/// <summary>
/// Timed headless runs of real levels with the bot, in this process:
///   level-cost [levels=1,30] [plays=5]  steady frame cost of each level (after warm-up plays), median of the plays
///   replay [level=1] [plays=8]          frames per second of the same level played again and again from a cold start
///   pickups [level=1]                   managed bytes allocated per level and per cube pickup, after a warm-up play
///   load [levels=30]                    time to build and open each level's scene, three rounds
///   level-build [levels=30]             bytes allocated opening each level after a first round, by stage and type
/// </summary>
public static class GameBench
{
    // Enough plays for tiered compilation to settle, so the figure is the steady cost of a frame.
    const int WarmupPlays = 8;

    public static bool TryRun(string[] args)
    {
        if (args.Length == 0) return false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        switch (args[0])
        {
            case "level-cost": LevelCost(Ints(args, 1, "1,30"), Int(args, 2, 5)); return true;
            case "replay": Replay(Int(args, 1, 1), Int(args, 2, 8)); return true;
            case "pickups": Pickups(Int(args, 1, 1)); return true;
            case "load": Load(Int(args, 1, 30)); return true;
            case "level-build": { using var test = Start(); LevelBuildProfile.Run(test, Int(args, 1, 30)); return true; }
            default: return false;
        }
    }

    static void LevelCost(int[] levels, int plays)
    {
        using var test = Start();
        foreach (int level in levels) for (int i = 0; i < WarmupPlays; i++) Play(test, level);
        // The levels take turns, so a change in the machine's load falls on each of them alike.
        var costs = levels.Select(_ => new List<double>()).ToArray();
        var frames = new int[levels.Length];
        for (int i = 0; i < plays; i++)
            for (int k = 0; k < levels.Length; k++)
            {
                var (f, ticks, _, _) = Play(test, levels[k]);
                frames[k] = f;
                costs[k].Add(ticks * 1e6 / Stopwatch.Frequency / f);
            }
        for (int k = 0; k < levels.Length; k++)
        {
            var c = costs[k];
            c.Sort();
            Console.WriteLine($"level-cost level={levels[k]} frames={frames[k]} median_us_per_frame={c[c.Count / 2]:F1} min={c[0]:F1} max={c[^1]:F1}");
        }
    }

    static void Replay(int level, int plays)
    {
        using var test = Start();
        var rates = new List<string>();
        for (int i = 0; i < plays; i++)
        {
            var (f, ticks, _, _) = Play(test, level);
            rates.Add((f * (double)Stopwatch.Frequency / ticks / 1000).ToString("F0") + "k");
        }
        Console.WriteLine($"replay level={level} frames_per_s={string.Join(" ", rates)}");
    }

    static void Pickups(int level)
    {
        using var test = Start();
        Play(test, level);
        var (frames, _, bytes, pickups) = Play(test, level);
        Console.WriteLine(($"pickups level={level} frames={frames} level_bytes={bytes} pickups={pickups.Count} " +
                              $"bytes_per_pickup_frame={(pickups.Count == 0 ? 0 : pickups.Sum() / pickups.Count)} max={(pickups.Count == 0 ? 0 : pickups.Max())}"));
    }

    static void Load(int levels)
    {
        using var test = Start();
        var app = test.App;
        for (int round = 0; round < 3; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int level = 1; level <= levels; level++)
            {
                app.Scenes.OpenNow(level.ToString(CultureInfo.InvariantCulture));
                app.Step(AutoplayRunner.FrameTime);
            }
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine($"load levels=1..{levels} round={round + 1} ms_per_level={ms / levels:F2}");
        }
    }

    static TestApp Start()
    {
        var test = TestApp.Start();
        test.App.Log.Sink = null;
        // The analytics adapter's event lines are at error level; they are what a level sends, not a fault.
        test.AllowError(GameAnalytics.LogPrefix);
        GameContent.Install(test.App, GameSettings.Load(Path.Combine(test.DataDirectory, GameSettings.FileName), test.App.Log));
        return test;
    }

    /// <summary>Opens the level and plays it with the bot: frames, stopwatch ticks spent in the loop, bytes allocated, and the bytes of each frame that took a cube.</summary>
    static (int Frames, long Ticks, long Bytes, List<long> PickupBytes) Play(TestApp test, int level)
    {
        var app = test.App;
        app.MakeCurrent();
        app.Preferences.SetInt(PrefKeys.LevelIndex, level);
        app.Preferences.SetInt(PrefKeys.TotalIndex, level);
        GameDataManager.instance.SaveGameData();
        app.Scenes.OpenNow(level.ToString(CultureInfo.InvariantCulture));
        app.Step(AutoplayRunner.FrameTime);
        for (int i = 0; i < 600 && !Live(); i++) app.Step(AutoplayRunner.FrameTime);
        var file = LevelLoader.Load(app, level).Level;
        var bot = new AutoplayBot(app, test.Pointer, file, TowerBuilder.instance.Transform.ChildCount);
        var gm = GameManager.instance;
        var pickups = new List<long>(256);
        int frames = 0;
        long ticks = 0, total = 0;
        while (frames < AutoplayRunner.MaxFramesPerLevel && !Ended(gm))
        {
            bot.BeforeFrame();
            int cubes = TowerBuilder.instance.IsAlive() ? TowerBuilder.instance.Transform.ChildCount : 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            app.Step(AutoplayRunner.FrameTime);
            ticks += Stopwatch.GetTimestamp() - t0;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            if (TowerBuilder.instance.IsAlive() && TowerBuilder.instance.Transform.ChildCount > cubes) pickups.Add(used);
            frames++;
        }
        bot.Release();
        app.Step(AutoplayRunner.FrameTime);
        return (frames, ticks, total, pickups);
    }

    static bool Live()
    {
        var gm = GameManager.instance;
        var pc = PlayerController.instance;
        return gm.IsAlive() && pc.IsAlive() && pc.parent != null && TowerBuilder.instance.IsAlive() && pc.state == GameState.Stop && !gm.loadingImg.SceneObject.ActiveInHierarchy;
    }

    static bool Ended(GameManager gm) => gm.passView.ActiveSelf || gm.rewardView.ActiveSelf || gm.overView.ActiveSelf;

    static int Int(string[] args, int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
    static int[] Ints(string[] args, int i, string fallback) =>
        (args.Length > i ? args[i] : fallback).Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
}
