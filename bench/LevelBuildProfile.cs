using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Game;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;

namespace TowerRun.Bench;

/// <summary>
/// Where building a level allocates: levels 1..N are opened once to warm up, then levels 2..N again, each as the
/// game opens it (the old scene's unload, the build, the first frame's starts, the frames until it can be played),
/// and once more stage by stage (each builder on its own), with the runtime's allocation samples by type.
/// </summary>
static class LevelBuildProfile
{
    const string Unload = "bench-unload", Stages = "bench-stages";

    public static void Run(TestApp test, int levels)
    {
        var app = test.App;
        var bytes = new SortedDictionary<string, long>(StringComparer.Ordinal);
        int level = 1;
        app.Scenes.Register(Unload, _ => { });
        app.Scenes.Register(Stages, _ => BuildInStages(app, level, bytes));
        for (level = 1; level <= levels; level++) Open(app, level, bytes);
        bytes.Clear();
        using var types = new AllocationTypes();
        for (level = 2; level <= levels; level++) Open(app, level, bytes);
        int n = levels - 1;
        Console.WriteLine($"level-build levels=2..{levels} bytes_per_level={(bytes["a unload"] + bytes["b build"] + bytes["c starts"] + bytes["d until ready"]) / n}");
        foreach (var (stage, b) in bytes) Console.WriteLine($"  {(stage[0] < 'e' ? "open" : "stage"),-5} {stage[2..],-12} bytes_per_level={b / n}");
        // The samples come about every 100 KB, so small shares are coarse.
        foreach (var (type, b) in types.Top(15)) Console.WriteLine($"  type {type} sampled_bytes_per_level={b / n}");
    }

    static void Open(App app, int level, SortedDictionary<string, long> bytes)
    {
        app.Preferences.SetInt(PrefKeys.LevelIndex, level);
        app.Preferences.SetInt(PrefKeys.TotalIndex, level);
        GameDataManager.instance.SaveGameData();
        app.Scenes.OpenNow(Stages);
        Measure(bytes, "a unload", () => app.Scenes.OpenNow(Unload));
        Measure(bytes, "b build", () => app.Scenes.OpenNow(level.ToString(CultureInfo.InvariantCulture)));
        Measure(bytes, "c starts", () => app.Step(AutoplayRunner.FrameTime));
        Measure(bytes, "d until ready", () =>
        {
            for (int i = 0; i < 600 && !Ready(); i++) app.Step(AutoplayRunner.FrameTime);
        });
    }

    // The level scene's builder, one stage at a time (a scene its game manager leaves for the level's own).
    static void BuildInStages(App app, int level, SortedDictionary<string, long> bytes)
    {
        LoadedLevel loaded = null;
        LevelSceneBuilder.UiParts ui = null;
        Measure(bytes, "e load", () => loaded = LevelLoader.Load(app, level));
        Measure(bytes, "f ui", () => ui = LevelSceneBuilder.BuildUi());
        Measure(bytes, "g manager", () => LevelSceneBuilder.BuildManager(ui, LevelSceneBuilder.MaxLevelNum));
        Measure(bytes, "h pause", () => PauseMenuLayout.Build());
        Measure(bytes, "i options", () => OptionsViewLayout.Build());
        var look = LevelLook.ForGroup(LevelGroup.Of(app.Preferences, level, LevelSceneBuilder.MaxLevelNum));
        Measure(bytes, "j runner", () => RunnerRig.Build(null, Vector3.Zero, 0f, loaded.Level.speed, ui.GoldPrefab));
        Measure(bytes, "k track", () => TrackBuilder.Build(new SceneObject("Track").Transform, loaded.Level, loaded.Layout, look));
        Measure(bytes, "l scenery", () => Scenery.Build(new SceneObject("World").Transform, loaded.Layout, look));
    }

    static void Measure(SortedDictionary<string, long> bytes, string stage, Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        bytes[stage] = bytes.GetValueOrDefault(stage) + GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static bool Ready()
    {
        var gm = GameManager.instance;
        var pc = PlayerController.instance;
        return gm.IsAlive() && pc.IsAlive() && pc.parent != null && !gm.loadingImg.SceneObject.ActiveInHierarchy;
    }

    // The runtime's allocation samples, summed by type.
    sealed class AllocationTypes : EventListener
    {
        readonly Dictionary<string, long> byType = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not "GCAllocationTick_V4" || e.Payload == null) return;
            string type = (string)e.Payload[e.PayloadNames.IndexOf("TypeName")];
            long amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
            lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
        }

        public List<(string, long)> Top(int n)
        {
            lock (byType) return byType.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
