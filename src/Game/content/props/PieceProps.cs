using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using static TowerRun.Game.Content.Props.Shapes;

namespace TowerRun.Game.Content.Props;

/// <summary>
/// The look of the pieces on the track, each built at its parent's origin on the track surface (y 0) facing +z.
/// Visual only: the scene builder adds tags, colliders and the moving components, and places them.
/// </summary>
public static class PieceProps
{
    static readonly Material wallFace = Palette.Textured("wall", ContentTextures.WallFace);
    static readonly Material wallTop = Palette.Lit("wall_top", Palette.WallTop);
    static readonly Material gold = Palette.Glow("coin", Palette.Gold, 0.6f);
    static readonly Material goldRim = Palette.Glow("coin_rim", Palette.GoldRim, 0.7f);
    static readonly Material magnetRed = Palette.Lit("magnet_red", Palette.MagnetRed);
    static readonly Material magnetBlue = Palette.Lit("magnet_blue", Palette.MagnetBlue);
    static readonly Material magnetTip = Palette.Lit("magnet_tip", Palette.MagnetTip);
    static readonly Material pad = new("speed_pad", Color.White) { Texture = ContentTextures.SpeedPad, Emission = 0.35f };
    static readonly Material plank = Palette.Lit("plank", Palette.Plank);
    static readonly Material plankEdge = Palette.Lit("plank_edge", Palette.PlankEdge);
    static readonly Material metal = Palette.Lit("metal", Palette.Metal);
    static readonly Material metalDark = Palette.Lit("metal_dark", Palette.Metal.Scaled(0.7f));
    static readonly Material flagCloth = Palette.Lit("flag", Palette.Flag);
    static readonly Material ring = Palette.Glow("ring", Palette.Gold, 0.3f);
    static readonly Material ringGlow = new("ring_glow", Palette.GoldRim.WithAlpha(0.45f)) { Unlit = true };

    /// <summary>
    /// The look of a level piece by its kind, under a parent placed at the piece (gaps have none of their own: their
    /// void is part of the track). Track cubes take <paramref name="cubeMaterial"/> (the skin's track material).
    /// </summary>
    public static SceneObject Build(Transform parent, Piece p, Material cubeMaterial) => p.kind switch
    {
        PieceKind.Cube => Cube(parent, p.height ?? 1, cubeMaterial),
        PieceKind.Wall => Wall(parent, p.width ?? 1, p.height ?? 1),
        PieceKind.Coin => Coin(parent),
        PieceKind.Magnet => Magnet(parent),
        PieceKind.SpeedUp => SpeedPad(parent),
        PieceKind.Plank => Planks(parent, p.length ?? 1f, p.isHalf == true),
        PieceKind.Slider => Slider(parent),
        PieceKind.Spinner => Spinner(parent, p.length ?? 3f, p.height ?? 1),
        PieceKind.Flag => Flag(parent),
        _ => null,
    };

    /// <summary>
    /// A track cube: the root cube (centre at height 0.5) and, for a stack, height − 1 child cubes above it at local
    /// (0, k, 0), the layout the tower builder takes them in with.
    /// </summary>
    public static SceneObject Cube(Transform parent, int height, Material material)
    {
        var root = Part("Cube", parent, PrimitiveMesh.Cube, material, new Vector3(0f, 0.5f, 0f), Vector3.One, shadow: true);
        for (int k = 1; k < height; k++) Part("Cube" + k, root.Transform, PrimitiveMesh.Cube, material, new Vector3(0f, k, 0f), Vector3.One);
        return root;
    }

    /// <summary>A wall of width × height blocks, centred across x, with a lighter top face.</summary>
    public static SceneObject Wall(Transform parent, int width, int height)
    {
        var root = Group("Wall", parent);
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                Box("Block", root.Transform, wallFace, new Vector3(i - (width - 1) / 2f, j + 0.5f, 0f), Vector3.One);
        Part("Top", root.Transform, PrimitiveMesh.Plane, wallTop, new Vector3(0f, height + 0.002f, 0f), new Vector3(width, 1f, 1f));
        return root;
    }

    /// <summary>A gold coin standing up with a lighter rim, spinning about the vertical (its child "Spin" turns).</summary>
    public static SceneObject Coin(Transform parent)
    {
        var root = Group("Coin", parent, new Vector3(0f, 0.8f, 0f));
        var spin = Group("Spin", root.Transform);
        var disc = Group("Disc", spin.Transform);
        disc.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        Part("Rim", disc.Transform, PrimitiveMesh.Cylinder, goldRim, Vector3.Zero, new Vector3(0.8f, 0.1f, 0.8f), shadow: true);
        Part("Face", disc.Transform, PrimitiveMesh.Cylinder, gold, Vector3.Zero, new Vector3(0.62f, 0.14f, 0.62f));
        root.AddComponent(new Spin { Target = spin.Transform, DegreesPerSecond = CoinTurnsPerSecond * 360f });
        return root;
    }

    // Two turns every 1.6 s (what a coin showed as a clip's turn under a tween's). A level has dozens of coins:
    // one clock turns them all, with no clip or tween each.
    const float CoinTurnsPerSecond = 2f / 1.6f;

    // Clips and controllers are read-only once authored: every magnet and flag of every level shares one.
    static readonly AnimatorController MagnetSpin = SpinOnly(SpinClip("MagnetSpin", "Shape", 2f, 0.15f));

    static AnimatorController SpinOnly(AnimationClip spin)
    {
        var controller = new AnimatorController("magnet");
        controller.AddLayer("Base").AddState("Spin", spin);
        return controller;
    }

    // A clip that turns a child about the vertical once per period and bobs it by `bob`.
    static AnimationClip SpinClip(string name, string path, float period, float bob)
    {
        var clip = new AnimationClip(name, WrapMode.Loop)
            .AddKeys(path, TrackProperty.LocalEulerAngles, (0f, Vector3.Zero), (period, new Vector3(0f, 360f, 0f)));
        if (bob > 0f)
            clip.AddKeys(path, TrackProperty.LocalPosition, smooth: true, (0f, Vector3.Zero), (period / 2f, new Vector3(0f, bob, 0f)), (period, Vector3.Zero));
        return clip;
    }

    /// <summary>
    /// A red and blue horseshoe magnet, opening upwards, with silver tips. Its <see cref="Animator"/> spins and bobs
    /// the child "Shape"; the tower builder switches it off when the magnet is taken.
    /// </summary>
    public const string MagnetName = "Magnet";

    public static SceneObject Magnet(Transform parent)
    {
        var magnet = Group(MagnetName, parent, new Vector3(0f, 0.6f, 0f));
        var root = Group("Shape", magnet.Transform);
        const float r = 0.3f, t = 0.2f;
        // The bend: a half ring of short blocks, red on the left, blue on the right.
        const int Bend = 6;
        for (int k = 0; k < Bend; k++)
        {
            float a = (k + 0.5f) / Bend * MathF.PI;
            var p = new Vector3(-MathF.Cos(a) * r, -MathF.Sin(a) * r, 0f);
            Box("Bend", root.Transform, k < Bend / 2 ? magnetRed : magnetBlue, p, new Vector3(0.19f, t, t), new Vector3(0f, 0f, a * MathUtil.Rad2Deg - 90f));
        }
        Box("LegRed", root.Transform, magnetRed, new Vector3(-r, 0.15f, 0f), new Vector3(t, 0.3f, t));
        Box("LegBlue", root.Transform, magnetBlue, new Vector3(r, 0.15f, 0f), new Vector3(t, 0.3f, t));
        Box("TipRed", root.Transform, magnetTip, new Vector3(-r, 0.36f, 0f), new Vector3(t, 0.12f, t));
        Box("TipBlue", root.Transform, magnetTip, new Vector3(r, 0.36f, 0f), new Vector3(t, 0.12f, t));
        root.GetComponentInChildren<MeshRenderer>().CastsShadow = true;
        magnet.AddComponent(new Animator { Controller = MagnetSpin });
        return magnet;
    }

    /// <summary>A 2 × 2 pad of cyan arrows pointing along the run.</summary>
    public static SceneObject SpeedPad(Transform parent) =>
        Part("SpeedUp", parent, PrimitiveMesh.Plane, pad, new Vector3(0f, 0.01f, 0f), new Vector3(2f, 1f, 2f));

    /// <summary>
    /// Sinking planks over a hole of the given length, starting at the parent's origin and running along +z.
    /// Children are the holders (one, or "Left" and "Right" for a half plank); each holder's child 0 is the plank
    /// (the transform the plank component moves, at local height 0 when up).
    /// </summary>
    public static SceneObject Planks(Transform parent, float length, bool isHalf)
    {
        var root = Group("Planks", parent);
        if (isHalf)
        {
            Holder(root.Transform, "Left", -TrackLayout.HalfWidth / 2f, TrackLayout.HalfWidth, length);
            Holder(root.Transform, "Right", TrackLayout.HalfWidth / 2f, TrackLayout.HalfWidth, length);
        }
        else Holder(root.Transform, "Holder", 0f, TrackLayout.TrackWidth, length);
        return root;
    }

    static void Holder(Transform parent, string name, float x, float width, float length)
    {
        var holder = Group(name, parent, new Vector3(x, 0f, length / 2f));
        var p = Group("Plank", holder.Transform);
        p.AddComponent<SinkOutOfSight>();
        // Boards across the run with a dark seam between each, on two beams and a frame under them: a wooden deck.
        int boards = Math.Max(2, (int)MathF.Round(length));
        float pitch = (length - 0.1f) / boards;
        for (int k = 0; k < boards; k++)
            Box("Board", p.Transform, plank, new Vector3(0f, -0.13f, -length / 2f + 0.05f + pitch * (k + 0.5f)), new Vector3(width - 0.1f, 0.26f, pitch - 0.1f));
        for (int side = -1; side <= 1; side += 2)
            Box("Beam", p.Transform, plankEdge, new Vector3(side * (width / 2f - 0.16f), -0.2f, 0f), new Vector3(0.2f, 0.22f, length - 0.04f));
        Box("Trim", p.Transform, plankEdge, new Vector3(0f, -0.32f, 0f), new Vector3(width, 0.06f, length));
    }

    /// <summary>
    /// A sliding obstacle: a rail across the track and child "Target" (the transform that slides) holding six
    /// wall blocks stacked from the track up; the slider component shows the first <c>num</c>.
    /// </summary>
    public static SceneObject Slider(Transform parent)
    {
        var root = Group("Slider", parent);
        Box("Rail", root.Transform, metal, new Vector3(0f, 0.01f, 0f), new Vector3(TrackLayout.TrackWidth, 0.04f, 0.25f));
        var target = Group("Target", root.Transform);
        for (int k = 0; k < 6; k++) Box("Block" + k, target.Transform, wallFace, new Vector3(0f, k + 0.5f, 0f), Vector3.One);
        return root;
    }

    /// <summary>A spinning bar: child "Bar" (the transform that turns) with a wall bar of the given length and height on a hub.</summary>
    public static SceneObject Spinner(Transform parent, float length, int height)
    {
        var root = Group("Spinner", parent);
        // A stepped base and a post the arm turns on, so it reads as a machine and not a flat strip.
        Part("Base", root.Transform, PrimitiveMesh.Cylinder, metalDark, new Vector3(0f, 0.04f, 0f), new Vector3(1.5f, 0.08f, 1.5f), shadow: true);
        Part("Hub", root.Transform, PrimitiveMesh.Cylinder, metal, new Vector3(0f, 0.13f, 0f), new Vector3(1f, 0.14f, 1f));
        var bar = Group("Bar", root.Transform);
        Box("Arm", bar.Transform, wallFace, new Vector3(0f, height / 2f, 0f), new Vector3(length, height, 0.5f));
        Part("Top", bar.Transform, PrimitiveMesh.Plane, wallTop, new Vector3(0f, height + 0.002f, 0f), new Vector3(length, 1f, 0.5f));
        // Each end of the arm is a post a little thicker than the arm.
        for (int side = -1; side <= 1; side += 2)
            Box("End", bar.Transform, metalDark, new Vector3(side * (length / 2f - 0.2f), (height + 0.1f) / 2f, 0f), new Vector3(0.4f, height + 0.1f, 0.62f));
        Part("Post", bar.Transform, PrimitiveMesh.Cylinder, metal, new Vector3(0f, (height + 0.2f) / 2f, 0f), new Vector3(0.7f, height + 0.2f, 0.7f));
        Part("Cap", bar.Transform, PrimitiveMesh.Cylinder, metalDark, new Vector3(0f, height + 0.25f, 0f), new Vector3(0.85f, 0.1f, 0.85f));
        return root;
    }

    /// <summary>
    /// A flag at the right-hand edge of the track: "qigan" (the bare pole with the flag furled, shown before),
    /// "qizi" (the pole with the flag flying, shown after the runner passes; its child "Cloth" is what the clip
    /// <see cref="FlagClip"/> unfurls) and "eff" (a confetti burst, hidden until shown).
    /// </summary>
    public static SceneObject Flag(Transform parent)
    {
        var root = Group("Flag", parent, new Vector3(TrackLayout.HalfWidth + 0.6f, 0f, 0f));
        var qigan = Group("qigan", root.Transform);
        Pole(qigan.Transform);
        Box("Furled", qigan.Transform, flagCloth, new Vector3(0f, 2.0f, 0f), new Vector3(0.16f, 0.7f, 0.16f));
        var qizi = Group("qizi", root.Transform);
        Pole(qizi.Transform);
        var cloth = Group("Cloth", qizi.Transform, new Vector3(0f, 2.05f, 0f));
        // Four strips, each set back a little, read as cloth in the wind; the cloth flies towards the track.
        for (int k = 0; k < 4; k++)
            Box("Strip" + k, cloth.Transform, flagCloth, new Vector3(-0.2f - k * 0.32f, 0f, (k % 2) * 0.06f), new Vector3(0.33f, 0.6f, 0.05f));
        var ani = qizi.AddComponent(new Animation { PlayAutomatically = false });
        ani.AddClip(FlagClip);
        var eff = EffectTemplates.BuildFlagPuff(root.Transform);
        eff.Name = "eff";
        eff.Transform.LocalPosition = new Vector3(-1f, 2.2f, 0f);
        eff.SetActive(false);
        return root;
    }

    /// <summary>
    /// The flag's clip "Take 001", played on qizi: the cloth grows out from the pole and flutters, then rests.
    /// </summary>
    static readonly AnimationClip FlagClip = new AnimationClip("Take 001", WrapMode.Once)
        .AddKeys("Cloth", TrackProperty.LocalScale, smooth: true,
            (0f, new Vector3(0.05f, 0.3f, 1f)), (0.3f, new Vector3(1.1f, 1f, 1f)), (0.5f, new Vector3(0.95f, 1f, 1f)), (0.7f, Vector3.One))
        .AddKeys("Cloth", TrackProperty.LocalEulerAngles, smooth: true,
            (0f, Vector3.Zero), (0.3f, new Vector3(0f, 12f, 0f)), (0.5f, new Vector3(0f, -8f, 0f)), (0.7f, new Vector3(0f, 4f, 0f)), (0.9f, Vector3.Zero));

    static void Pole(Transform parent)
    {
        Part("Pole", parent, PrimitiveMesh.Cylinder, metal, new Vector3(0f, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.1f), shadow: true);
        Part("Knob", parent, PrimitiveMesh.Sphere, Palette.Glow("knob", Palette.Gold, 0.2f), new Vector3(0f, 2.45f, 0f), new Vector3(0.18f, 0.18f, 0.18f));
    }

    /// <summary>Name of the ring's glow, which the home screen finds it by.</summary>
    public const string RingGlow = "Glow";

    /// <summary>
    /// The "yuanhuan" ring that stands over the track before the finish: child 0 is the ring itself, child 1 a
    /// glow (named <see cref="RingGlow"/>) that the home screen shows once the run is nearly over.
    /// </summary>
    public static SceneObject Ring(Transform parent, float radius = 3.2f)
    {
        var root = Group("yuanhuan", parent);
        var ringObj = Group("Ring", root.Transform, new Vector3(0f, radius, 0f));
        const int Segments = 24;
        float chord = 2f * radius * MathF.Tan(MathF.PI / Segments) + 0.02f;
        for (int k = 0; k < Segments; k++)
        {
            float a = k * 360f / Segments;
            float rad = a * MathUtil.Deg2Rad;
            Box("Seg", ringObj.Transform, ring, new Vector3(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0f), new Vector3(0.3f, chord, 0.3f), new Vector3(0f, 0f, a));
        }
        var glow = Group(RingGlow, root.Transform, new Vector3(0f, radius, 0f));
        Part("Halo", glow.Transform, PrimitiveMesh.Cylinder, ringGlow, Vector3.Zero, new Vector3(2f * radius - 0.3f, 0.02f, 2f * radius - 0.3f), new Vector3(90f, 0f, 0f));
        glow.SetActive(false);
        return root;
    }
}

/// <summary>
/// On a sinking plank: its look shows only while it is above the void's floor, so a sunk plank never hangs below the
/// track for the camera to see from the side or far off.
/// </summary>
public sealed class SinkOutOfSight : Component, IAfterFrameHook
{
    // The plank is 0.35 thick below its own origin: it hides once its underside would pass the floor.
    const float Thickness = 0.35f;
    MeshRenderer[] looks;
    bool shown = true;

    protected override void OnStarted() => looks = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();

    public void OnAfterFrame()
    {
        if (looks == null) return;
        bool show = Transform.LocalPosition.Y - Thickness > -TrackProps.Depth;
        if (show == shown) return;
        shown = show;
        for (int i = 0; i < looks.Length; i++) looks[i].Enabled = show;
    }
}
