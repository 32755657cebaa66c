using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Scenes;
using TowerRun.Game;
using TowerRun.Game.Content;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// Scenes for looking at the game in the window (`--scene look/NAME --frames N --screenshot FILE`): a real level
/// with its runner already running at a chosen place (a straight, a right and a left turn, a magnet, the staircase,
/// a character running into a beam over the tower, a spinner, a plank, a gap, a straight in each level group's look), and the render bench turned a quarter round, as after a turn, with every tower
/// cube casting its shadow as the game's cubes do.
/// </summary>
public static class LookScenes
{
    public const string Prefix = "look/";
    public const string TurnedBench = Prefix + "bench-turned";
    /// <summary>The yaw of <see cref="TurnedBench"/>: the world after a right turn.</summary>
    public const float TurnedYaw = 90f;

    public static readonly string[] Shots = { "straight", "right", "left", "magnet", "stairs", "hit", "spinner", "plank", "gap" };

    /// <summary>A straight in the first level of each group, named by the group's look ("look/night").</summary>
    public static IEnumerable<string> GroupShots => LevelLook.Groups.Select(g => g.Name);

    public static void Register(App app)
    {
        foreach (var shot in GroupShots)
        {
            string name = shot;
            app.Scenes.Register(Prefix + name, _ => BuildShot(name));
        }
        app.Scenes.Register(TurnedBench, BuildTurnedBench);
        foreach (var shot in Shots)
        {
            string name = shot;
            app.Scenes.Register(Prefix + name, _ => BuildShot(name));
        }
    }

    static void BuildTurnedBench(Scene scene)
    {
        BenchScene.Build(scene);
        Transform tower = null;
        for (int i = 0; i < scene.Roots.Count; i++)
            if (scene.Roots[i].Name == "Tower") tower = scene.Roots[i].Transform;
        for (int i = 0; tower != null && i < BenchScene.TowerCubes; i++)
        {
            var r = tower.GetChild(i).SceneObject.GetComponent<MeshRenderer>();
            if (r != null) r.CastsShadow = true;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnedYaw * MathUtil.Deg2Rad);
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            var t = scene.Roots[i].Transform;
            if (t is TowerRun.Engine.UI.RectTransform) continue;
            t.Position = Vector3.Transform(t.Position, turn);
            t.Rotation = Quaternion.Concatenate(t.Rotation, turn);
        }
    }

    /// <summary>Where a shot starts: the level, the distance along the track and sideways offset, and extra cubes on the tower.</summary>
    public readonly record struct Shot(int Level, float Distance, float X, int Cubes, bool Beam = false);

    /// <summary>Finds the place for a shot in the shipped levels.</summary>
    public static Shot Find(App app, string name)
    {
        int group = Array.FindIndex(LevelLook.Groups, g => g.Name == name);
        if (group >= 0) return new Shot(group * LevelSceneBuilder.MaxLevelNum / LevelGroup.Count + 1, 12f, 0f, 5);
        for (int n = 1, count = LevelLoader.Count(LevelLoader.LevelsDirectory(app)); n <= count; n++)
        {
            var loaded = LevelLoader.Load(app, n);
            if (loaded == null) continue;
            var level = loaded.Level;
            var layout = loaded.Layout;
            switch (name)
            {
                case "straight":
                    return new Shot(n, 24f, 0f, 5);
                case "right" or "left":
                    // The first corner of the level turns the asked way: start a little before it.
                    if (layout.Corners.Count > 0 && string.Equals(layout.Corners[0].Kind, name, StringComparison.OrdinalIgnoreCase))
                        return new Shot(n, layout.Corners[0].StartDistance - 6f, 0f, 5);
                    break;
                case "magnet":
                    foreach (var p in level.pieces)
                        if (p.kind == PieceKind.Magnet && layout.StraightAt(p.distance - 5f) != null)
                            return new Shot(n, p.distance - 5f, p.x ?? 0f, 3);
                    break;
                case "gap":
                    foreach (var p in level.pieces)
                        if (p.kind == PieceKind.Gap && layout.StraightAt(p.distance - 7f) != null)
                            return new Shot(n, p.distance - 7f, 0f, 3);
                    break;
                case "spinner" or "plank":
                    // A little before the first of these pieces.
                    foreach (var p in level.pieces)
                        if (string.Equals(p.kind, name, StringComparison.OrdinalIgnoreCase) && layout.StraightAt(p.distance - 9f) != null)
                            return new Shot(n, p.distance - 9f, 0f, 5);
                    break;
                case "stairs":
                    return new Shot(10, new TrackLayout(LevelLoader.Load(app, 10).Level).TrackLength - 8f, 0f, 9);
                case "hit":
                    // A beam across the track at the character's height, staged ahead: the cube passes under it.
                    return new Shot(n, 20f, 0f, 0, Beam: true);
            }
        }
        return new Shot(1, 10f, 0f, 0);
    }

    static void BuildShot(string name)
    {
        var app = App.Current;
        var shot = Find(app, name);
        LevelSceneBuilder.Build(shot.Level);
        // The manager would otherwise leave for the saved level: this scene is not in the build.
        if (GameManager.instance != null) GameManager.instance.isText = true;
        new SceneObject("LookDirector").AddComponent(new LookDirector { shot = shot, level = LevelLoader.Load(app, shot.Level) });
        app.Log.Info(string.Format(CultureInfo.InvariantCulture, "Look {0}: level {1} from distance {2:F1}, x {3:F2}, {4} extra cubes.",
            name, shot.Level, shot.Distance, shot.X, shot.Cubes));
    }
}

/// <summary>Puts the level's runner at the shot's place on the first frame and lets it run, as if the player had pressed.</summary>
public sealed class LookDirector : Component, IFrameHook
{
    public LookScenes.Shot shot;
    public LoadedLevel level;
    bool placed;

    public void OnFrame()
    {
        if (placed) return;
        var pc = PlayerController.instance;
        var tower = TowerBuilder.instance;
        if (pc == null || pc.parent == null || tower == null || level == null) return;
        placed = true;
        if (!level.Layout.TryGetPoint(shot.Distance, 0f, out var at, out float yaw)) return;
        pc.parent.Position = at;
        pc.parent.EulerAngles = new Vector3(0f, yaw, 0f);
        pc.direction = pc.parent.Forward;
        pc.Transform.LocalPosition = new Vector3(shot.X, 0f, 0f);
        for (int i = 0; i < shot.Cubes; i++) tower.StackedCubes(RunnerRig.Cube.Instantiate(tower.Transform), false);
        if (shot.Beam)
        {
            var beam = TrackPieces.Hazard("Beam", Tags.Barriere, null, at + pc.parent.Forward * 4f + new Vector3(0f, 0.6f, 0f), new Vector3(5f, 1f, 1f));
            beam.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            var look = SceneObject.Create("BeamLook", beam.Transform, new Vector3(0f, 0.5f, 0f));
            look.Transform.LocalScale = new Vector3(5f, 1f, 1f);
            look.AddComponent(new MeshRenderer(PrimitiveMesh.Cube, new Material("beam", Palette.Wall)));
        }
        GameManager.instance?.gameView?.GetComponent<GameView>()?.StartGame();
        GameManager.instance?.gameView?.GetComponent<Teaching>()?.Dismiss();
        pc.state = GameState.Playing;
    }
}
