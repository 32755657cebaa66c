/*
 * Builds a fixed scene of simple shapes, particle effects and an overlay, and holds the three
 * components that make it react. Build registers the checker texture, sets up the camera, lays the
 * track along +z, then stacks the tower and puts the character, effects, DragSteer and PressMarker
 * on it. The marker goes to BenchUi, whose start button calls its Click. From then on the frame
 * hooks do the work: Orbit moves the ball and DragSteer the tower. TowerCubes ties the parts
 * together, since camera, character and effects are placed by it and Click finds the top cube by
 * it.
 */
using System.Numerics;
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Scenes;
using TowerRun.Engine.UI;
using TowerRun.Game;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// A level-like scene built in code for render measurements and window tests: a 200 m track of tiles with
/// raised edges, walls, gaps, cubes, coins and a finish staircase, a 40-cube tower with a character on top.
/// </summary>
public static class BenchScene
{
    public const string Name = "RenderBench";
    /// <summary>
    /// TrackWidth is also the length of one tile along z, so the track has 200 / 5 = 40 tiles.
    /// </summary>
    public const float TrackLength = 200f, TrackWidth = 5f;
    public const int TowerCubes = 40;
    public const string CheckerTexture = "bench/checker";

    public static readonly Color Tile = Color.Hex("#F3F5F8"), TileDark = Color.Hex("#E4E8EF"), Edge = Color.Hex("#5B8DEF"),
        Wall = Color.Hex("#FF5A6E"), Void = Color.Hex("#1E2A4A"), Gold = Color.Hex("#FFC83D"), Skin = Color.Hex("#FF9F1C");

    public static void Build(Scene scene)
    {
        var app = App.Current;
        // The tile material refers to this texture only by name, so both use CheckerTexture.
        app.Textures.Add(Checker());
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(2.5f, TowerCubes + 6f, -14f);
        camera.Transform.EulerAngles = new Vector3(32f, -8f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 60f });

        var track = new SceneObject("Track");
        var tile = new Material("tile", Color.White) { Texture = CheckerTexture, TextureTiling = 2.5f };
        var edge = new Material("edge", Edge);
        var under = new Material("underside", Edge.Scaled(0.55f));
        // Tiles are centred on z = i * 5, so they run from z = -2.5 to 197.5. Indices 5, 14, 23
        // and 32 become gaps (z = 25, 70, 115, 160), where one thin dark slab lower down replaces
        // the tile, its underside and both edges.
        for (int i = 0; i < (int)(TrackLength / TrackWidth); i++)
        {
            float z = i * TrackWidth;
            if (i % 9 == 5)
            {
                Box(track.Transform, "Gap", new Vector3(0, -1.5f, z), new Vector3(TrackWidth, 0.2f, TrackWidth), new Material("void", Void));
                continue;
            }
            Box(track.Transform, "Tile", new Vector3(0, -0.25f, z), new Vector3(TrackWidth, 0.5f, TrackWidth), tile);
            Box(track.Transform, "Under", new Vector3(0, -0.75f, z), new Vector3(TrackWidth - 0.2f, 0.5f, TrackWidth), under);
            Box(track.Transform, "EdgeL", new Vector3(-TrackWidth / 2 - 0.15f, 0f, z), new Vector3(0.3f, 0.6f, TrackWidth), edge);
            Box(track.Transform, "EdgeR", new Vector3(TrackWidth / 2 + 0.15f, 0f, z), new Vector3(0.3f, 0.6f, TrackWidth), edge);
        }

        // These materials are made once and shared by all rows, so a change to one recolours every
        // box that uses it.
        var wall = new Material("wall", Wall);
        var pickup = new Material("cube", Skin.Scaled(0.85f));
        var coin = new Material("coin", Gold) { Emission = 0.15f };
        for (int z = 12; z < (int)TrackLength - 20; z += 12)
        {
            // The division is in floats because TrackWidth is one: z = 72 gives 14.4 % 9 = 5.4 and
            // is the one row left out.
            if ((z / TrackWidth) % 9 is >= 5 and < 6) continue;
            // Rows cycle through three lanes and heights: z = 12 gives lane 0 and two blocks, z =
            // 24 lane 1 and three, z = 36 lane -1 and one. The pickups take the mirrored lane, 4 m
            // further on, so in lane 0 they stand behind the wall rather than inside it.
            int lane = (z / 12) % 3 - 1;
            for (int h = 0; h < 1 + (z / 12) % 3; h++)
                Box(track.Transform, "Barriere", new Vector3(lane * 1.6f, 0.5f + h, z), new Vector3(1.5f, 1f, 1f), wall).Tag = Tags.Barriere;
            for (int h = 0; h < 2; h++)
                Box(track.Transform, "TowerBuild", new Vector3(-lane * 1.6f, 0.5f + h, z + 4), Vector3.One, pickup, shadow: h == 0).Tag = Tags.TowerBuild;
            for (int c = 0; c < 4; c++)
            {
                var o = Box(track.Transform, "Coin", new Vector3(0, 0.8f, z + 6 + c * 1.2f), new Vector3(0.8f, 0.12f, 0.8f), coin, PrimitiveMesh.Cylinder, shadow: true);
                // The flat cylinder is turned a quarter about x, so its round face looks along the
                // track.
                o.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
                o.Tag = Tags.Coin;
            }
        }
        for (int s = 0; s < 10; s++)
        {
            var step = new Material("step", Color.Lerp(Color.Hex("#2DC653"), Color.Hex("#9B5DE5"), s / 9f));
            // Centre and height grow together so that each step's bottom stays at y = 0: step 3 is
            // 3.5 high with its centre at 1.75, so its top is at 3.5, one unit above step 2.
            Box(track.Transform, "Step", new Vector3(0, 0.25f + s * 0.5f, TrackLength + s * 2f), new Vector3(TrackWidth, 0.5f + s, 2f), step);
        }

        var tower = new SceneObject("Tower");
        var cube = new Material("skin", Skin);
        // The cubes must be the tower's first children, bottom to top, because PressMarker.Click
        // takes child TowerCubes - 1 as the top one. Anything else on the tower has to be added
        // after this loop.
        for (int i = 0; i < TowerCubes; i++)
            Box(tower.Transform, "Cube", new Vector3(0, 0.5f + i, 0), Vector3.One, cube, shadow: i == 0);
        // Cube i fills y from i to i + 1, so the top face, where the feet go, is at y =
        // TowerCubes.
        BuildCharacter(tower.Transform, new Vector3(0, TowerCubes, 0));
        BuildEffects(tower.Transform);
        tower.AddComponent(new DragSteer());
        BenchUi.Build(tower.AddComponent(new PressMarker()));
    }

    // Golden sparkles and a burst of skin-coloured cubes at the top, and a ball trailing round the tower.
    static void BuildEffects(Transform tower)
    {
        // The fixed seeds here and below give the random ranges the same start on each run, which
        // keeps measurements comparable.
        var sparkles = SceneObject.Create("Sparkles", tower, new Vector3(0, TowerCubes + 0.5f, 0)).AddComponent(new ParticleSystem
        {
            Looping = true, EmissionRate = 40f, StartLifetime = new FloatRange(0.6f, 1.2f), StartSpeed = new FloatRange(1f, 3f),
            StartSize = new FloatRange(0.15f, 0.3f), StartColor = Gold, EndColor = Gold.WithAlpha(0f), Shape = ParticleShape.Sphere,
            StartRotation = new FloatRange(0f, 360f), SimulationSpace = SimulationSpace.World, Seed = 7,
        });
        sparkles.Bursts.Add(new ParticleBurst(0f, 20));
        // With an emission rate of zero, the particles come from the burst of 24 alone.
        SceneObject.Create("Burst", tower, new Vector3(0, TowerCubes - 1f, 0)).AddComponent(new ParticleSystem
        {
            Looping = true, Duration = 0.8f, EmissionRate = 0f, StartLifetime = 0.7f, StartSpeed = new FloatRange(3f, 5f),
            StartSize = 0.2f, StartColor = Skin, GravityModifier = 1f, Mesh = ParticleMesh.Cube, Shape = ParticleShape.Sphere,
            StartRotation = new FloatRange(0f, 360f), SimulationSpace = SimulationSpace.World, Seed = 11,
        }).Bursts.Add(new ParticleBurst(0f, 24));
        // The ball starts at x = 2, the default Orbit radius. At 180 degrees per second, the 0.8 s
        // trail covers 144 degrees of the circle.
        var ball = Box(tower, "Orbiter", new Vector3(2f, TowerCubes - 3f, 0), new Vector3(0.4f), new Material("ball", Color.Hex("#00BBF9")), PrimitiveMesh.Sphere);
        ball.AddComponent(new TrailRenderer { Time = 0.8f, StartWidth = 0.35f, Color = Color.Hex("#00BBF9") });
        ball.AddComponent(new Orbit());
    }

    /// <summary>
    /// Part positions are offsets from the feet, so the figure moves as a whole with its root; side
    /// is -1 then 1 and mirrors the limbs in x.
    /// </summary>
    static void BuildCharacter(Transform parent, Vector3 feet)
    {
        var body = new Material("body", Color.Hex("#F15BB5"));
        var skin = new Material("face", Color.Hex("#FFD9B8"));
        var dark = new Material("limb", Color.Hex("#3D405B"));
        var root = SceneObject.Create("Character", parent, feet);
        Box(root.Transform, "Body", new Vector3(0, 0.55f, 0), new Vector3(0.45f, 0.22f, 0.4f), body, PrimitiveMesh.Capsule);
        Box(root.Transform, "Head", new Vector3(0, 1.0f, 0), new Vector3(0.38f), skin, PrimitiveMesh.Sphere);
        Box(root.Transform, "Cap", new Vector3(0, 1.17f, 0.04f), new Vector3(0.4f, 0.08f, 0.4f), dark, PrimitiveMesh.Cylinder);
        for (int side = -1; side <= 1; side += 2)
        {
            Box(root.Transform, "Leg", new Vector3(0.1f * side, 0.17f, 0), new Vector3(0.12f, 0.34f, 0.12f), dark, PrimitiveMesh.Cylinder);
            var arm = Box(root.Transform, "Arm", new Vector3(0.3f * side, 0.6f, 0), new Vector3(0.1f, 0.3f, 0.1f), body, PrimitiveMesh.Cylinder);
            arm.Transform.EulerAngles = new Vector3(0f, 0f, 20f * side);
        }
    }

    /// <summary>
    /// Shadows are off unless asked for: only the coins, the lower cube of each pickup pair and the
    /// lowest tower cube cast one.
    /// </summary>
    static SceneObject Box(Transform parent, string name, Vector3 position, Vector3 scale, Material material,
        PrimitiveMesh mesh = PrimitiveMesh.Cube, bool shadow = false)
    {
        var o = SceneObject.Create(name, parent, position);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer(mesh, material) { CastsShadow = shadow });
        return o;
    }

    static TextureData Checker()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The exclusive or is true when just one coordinate is in its first half, which
                // gives a two by two pattern with Tile and TileDark on opposite diagonals.
                var c = ((x < size / 2) ^ (y < size / 2)) ? TileDark : Tile;
                // Four bytes a pixel, row after row: x = 1, y = 2 starts at (2 * 64 + 1) * 4 =
                // 516.
                int o = (y * size + x) * 4;
                pixels[o] = (byte)(c.R * 255); pixels[o + 1] = (byte)(c.G * 255); pixels[o + 2] = (byte)(c.B * 255); pixels[o + 3] = 255;
            }
        return new TextureData(CheckerTexture, size, size, pixels);
    }
}

/// <summary>
/// Counts clicks of the bench's start button: a click sound, the tower's top cube turns green, the count shows on screen;
/// the count is kept in the preferences on quit, so window tests can see the click and the quit lifecycle.
/// </summary>
public sealed class PressMarker : Component
{
    public const string ClicksKey = "RenderBenchClicks";
    public const string ClickSound = "Sounds/button";
    public static readonly Color Pressed = Color.Hex("#2DC653");
    public int Clicks { get; private set; }
    public Text Counter { get; set; }

    /// <summary>
    /// Clicks starts at zero in each run and is not read back, so the stored number is that of the
    /// last run alone.
    /// </summary>
    protected override void OnQuit() => App.Preferences.SetInt(ClicksKey, Clicks);

    public const string ClickLog = "Bench: start button clicked";

    public void Click()
    {
        Clicks++;
        App.Log.Info($"{ClickLog} ({Clicks}).");
        var sound = AudioClip.Load(App, ClickSound);
        // A sound that does not load is skipped and the click still counts. The audio source is
        // added on the first click that needs one, then reused.
        if (sound != null) (SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>()).PlayOneShot(sound);
        if (Counter != null) Counter.Value = $"Clicks: {Clicks}";
        // Works only on the tower object, whose first children are the cubes. The renderer gets a
        // material of its own because all cubes share one, and recolouring that would turn the
        // whole tower green.
        var top = Transform.GetChild(BenchScene.TowerCubes - 1).SceneObject.GetComponent<MeshRenderer>();
        top.Material = new Material("pressed", Pressed);
    }
}

/// <summary>Moves its object round the vertical axis through its parent, so its trail has somewhere to go.</summary>
public sealed class Orbit : Component, IFrameHook
{
    public float Radius { get; set; } = 2f;
    public float DegreesPerSecond { get; set; } = 180f;

    public void OnFrame()
    {
        // The angle comes from the total time, not from a step per frame, so the frame rate cannot
        // make it drift: at 0.5 s it is 90 degrees, which puts the ball at x = 0, z = 2.
        float a = (float)(Time.TimeSinceStart * DegreesPerSecond) * MathUtil.Deg2Rad;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Cos(a) * Radius, p.Y, MathF.Sin(a) * Radius);
    }
}

/// <summary>Steers the tower sideways by the pointer's "Mouse X" while it is held, as the runner does; keeps x in the preferences on quit.</summary>
public sealed class DragSteer : Component, IFrameHook
{
    public const string TowerXKey = "RenderBenchTowerX";
    public const string DragLog = "Bench: drag ended";
    public const float UnitsPerAxis = 0.2f, Limit = 2f;

    public void OnFrame()
    {
        var pointer = App.Pointer;
        // Logged before the check below, which leaves the method on frames where the pointer is
        // not held.
        if (pointer.ReleasedThisFrame) App.Log.Info($"{DragLog} at x={Transform.LocalPosition.X:F3}.");
        // The press frame's movement is where the pointer came from, not a drag.
        if (!pointer.IsHeld || pointer.PressedThisFrame) return;
        var p = Transform.LocalPosition;
        // An axis value of 3 moves the tower 0.6; from x = 1.9 that would be 2.5 and is held at 2.
        p.X = Math.Clamp(p.X + pointer.GetAxis("Mouse X") * UnitsPerAxis, -Limit, Limit);
        Transform.LocalPosition = p;
    }

    protected override void OnQuit() => App.Preferences.SetFloat(TowerXKey, Transform.LocalPosition.X);
}
