using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using static TowerRun.Game.Content.Props.Shapes;

namespace TowerRun.Game.Content.Characters;

/// <summary>
/// The eight characters that ride the tower, built from primitives: about 1.2 units tall with the feet at the
/// origin, facing +z, told apart by colour and one accessory each. Each has an <see cref="Animator"/> with the
/// states "Idle" (default), "Down" (a squash), "Jump" (a hop), "Dance" (arms up and a spin, on the trigger "Dance")
/// and "Fail" (a tumble, on the trigger "Fail"). Everything that moves hangs under the child "Body", so a clip
/// never fights a transform the game sets on the character's root.
/// </summary>
public static class CharacterBuilder
{
    public const int Count = 8;

    static readonly Color[] bodyColors =
    {
        Color.Hex("#FF6B6B"), Color.Hex("#4D96FF"), Color.Hex("#6BCB77"), Color.Hex("#FFD93D"),
        Color.Hex("#9B5DE5"), Color.Hex("#FF9F1C"), Color.Hex("#00BBF9"), Color.Hex("#3D405B"),
    };
    static readonly Color[] accessoryColors =
    {
        Color.Hex("#2B59C3"), Color.Hex("#FFC83D"), Color.Hex("#2B2D42"), Color.Hex("#F7A6C4"),
        Color.Hex("#E9ECEF"), Color.Hex("#F15BB5"), Color.Hex("#A7C957"), Color.Hex("#1B1B2F"),
    };
    static readonly Color skinTone = Color.Hex("#FFDDBE");

    /// <summary>The body, accessory and face colours of character <paramref name="index"/> (1 to 8), for its pictures.</summary>
    public static (Color Body, Color Accessory, Color Face) Colors(int index) => (bodyColors[index - 1], accessoryColors[index - 1], skinTone);
    static readonly Material eye = Palette.Lit("eye", Color.Hex("#22223B"));
    static readonly Material cheek = Palette.Lit("cheek", Color.Hex("#FF9AA2"));

    /// <summary>The character holder: one child per character, child k being character k + 1, all shown (the tower builder picks one).</summary>
    public static SceneObject BuildAll(Transform parent)
    {
        var holder = Group("Characters", parent);
        for (int k = 1; k <= Count; k++) Build(holder.Transform, k);
        return holder;
    }

    /// <summary>Character <paramref name="index"/> (1 to 8).</summary>
    public static SceneObject Build(Transform parent, int index)
    {
        if (index is < 1 or > Count) throw new ArgumentOutOfRangeException(nameof(index));
        var color = bodyColors[index - 1];
        var body = Palette.Lit("body" + index, color);
        var limb = Palette.Lit("limb" + index, color.Scaled(0.8f));
        var head = Palette.Lit("head", skinTone);
        var extra = Palette.Lit("accessory" + index, accessoryColors[index - 1]);

        var root = Group("Role" + index, parent);
        var b = Group("Body", root.Transform).Transform;
        Part("Torso", b, PrimitiveMesh.Capsule, body, new Vector3(0f, 0.6f, 0f), new Vector3(0.42f, 0.25f, 0.34f), shadow: true);
        // The legs reach up inside the torso: the torso's blob shadow then passes over their tops, whichever way the
        // character turns, and lands under the feet.
        Limb(b, "LegL", new Vector3(-0.1f, 0.36f, 0f), 0.36f, 0.14f, limb, reach: LegReach);
        Limb(b, "LegR", new Vector3(0.1f, 0.36f, 0f), 0.36f, 0.14f, limb, reach: LegReach);
        Limb(b, "ArmL", new Vector3(-0.24f, 0.8f, 0f), 0.36f, 0.11f, limb);
        Limb(b, "ArmR", new Vector3(0.24f, 0.8f, 0f), 0.36f, 0.11f, limb);
        var h = Group("Head", b, new Vector3(0f, 1.0f, 0f)).Transform;
        Part("Skull", h, PrimitiveMesh.Sphere, head, Vector3.Zero, new Vector3(0.4f, 0.38f, 0.38f));
        Part("EyeL", h, PrimitiveMesh.Sphere, eye, new Vector3(-0.07f, 0.02f, 0.165f), new Vector3(0.06f, 0.08f, 0.04f));
        Part("EyeR", h, PrimitiveMesh.Sphere, eye, new Vector3(0.07f, 0.02f, 0.165f), new Vector3(0.06f, 0.08f, 0.04f));
        Part("CheekL", h, PrimitiveMesh.Sphere, cheek, new Vector3(-0.12f, -0.05f, 0.14f), new Vector3(0.06f, 0.04f, 0.03f));
        Part("CheekR", h, PrimitiveMesh.Sphere, cheek, new Vector3(0.12f, -0.05f, 0.14f), new Vector3(0.06f, 0.04f, 0.03f));
        Accessory(h, index, extra);

        root.AddComponent(new Animator { Controller = SharedController });
        return root;
    }

    // How far the legs go on above their joints, hidden in the torso.
    const float LegReach = 0.14f;

    // A limb hangs from its joint, so rotating the joint swings it; it may go on above the joint by reach.
    static void Limb(Transform parent, string name, Vector3 joint, float length, float thickness, Material m, float reach = 0f)
    {
        var j = Group(name, parent, joint).Transform;
        Part("Mesh", j, PrimitiveMesh.Cylinder, m, new Vector3(0f, (reach - length) / 2f, 0f), new Vector3(thickness, length + reach, thickness));
    }

    static void Accessory(Transform h, int index, Material m)
    {
        var a = Group("Accessory", h).Transform;
        switch (index)
        {
            case 1: // cap with a brim
                Part("Crown", a, PrimitiveMesh.Sphere, m, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.22f, 0.4f));
                Box("Brim", a, m, new Vector3(0f, 0.1f, 0.2f), new Vector3(0.3f, 0.03f, 0.18f));
                break;
            case 2: // crown: a gold band with five points
                Part("Band", a, PrimitiveMesh.Cylinder, Palette.Glow("crown", Palette.Gold, 0.2f), new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 0.08f, 0.3f));
                for (int k = 0; k < 5; k++)
                {
                    float r = k * 72f * MathUtil.Deg2Rad;
                    Box("Point", a, m, new Vector3(MathF.Sin(r) * 0.12f, 0.28f, MathF.Cos(r) * 0.12f), new Vector3(0.05f, 0.1f, 0.05f), new Vector3(0f, k * 72f, 45f));
                }
                break;
            case 3: // headphones: a band over the head and two cups
                for (int k = 0; k < 5; k++)
                {
                    float t = (k / 4f - 0.5f) * MathF.PI * 0.9f;
                    Box("Band", a, m, new Vector3(MathF.Sin(t) * 0.21f, MathF.Cos(t) * 0.21f, 0f), new Vector3(0.1f, 0.04f, 0.06f), new Vector3(0f, 0f, -t * MathUtil.Rad2Deg));
                }
                Part("CupL", a, PrimitiveMesh.Cylinder, m, new Vector3(-0.2f, 0f, 0f), new Vector3(0.14f, 0.06f, 0.14f), new Vector3(0f, 0f, 90f));
                Part("CupR", a, PrimitiveMesh.Cylinder, m, new Vector3(0.2f, 0f, 0f), new Vector3(0.14f, 0.06f, 0.14f), new Vector3(0f, 0f, 90f));
                break;
            case 4: // round ears
                Part("EarL", a, PrimitiveMesh.Sphere, m, new Vector3(-0.13f, 0.17f, 0f), new Vector3(0.12f, 0.12f, 0.06f));
                Part("EarR", a, PrimitiveMesh.Sphere, m, new Vector3(0.13f, 0.17f, 0f), new Vector3(0.12f, 0.12f, 0.06f));
                break;
            case 5: // helmet with a dark visor
                Part("Shell", a, PrimitiveMesh.Sphere, m, new Vector3(0f, 0.05f, -0.01f), new Vector3(0.43f, 0.36f, 0.42f));
                Box("Visor", a, Palette.Lit("visor", Color.Hex("#2B2D42")), new Vector3(0f, 0.02f, 0.17f), new Vector3(0.3f, 0.1f, 0.06f));
                break;
            case 6: // bow on the side of the head
                Part("LoopL", a, PrimitiveMesh.Sphere, m, new Vector3(0.06f, 0.2f, 0f), new Vector3(0.1f, 0.08f, 0.05f));
                Part("LoopR", a, PrimitiveMesh.Sphere, m, new Vector3(0.18f, 0.2f, 0f), new Vector3(0.1f, 0.08f, 0.05f));
                Part("Knot", a, PrimitiveMesh.Sphere, m, new Vector3(0.12f, 0.2f, 0f), new Vector3(0.05f, 0.05f, 0.05f));
                break;
            case 7: // antenna with a glowing tip
                Part("Stalk", a, PrimitiveMesh.Cylinder, m, new Vector3(0f, 0.28f, 0f), new Vector3(0.03f, 0.2f, 0.03f));
                Part("Tip", a, PrimitiveMesh.Sphere, Palette.Glow("antenna_tip", Color.Hex("#FF5A6E"), 0.5f), new Vector3(0f, 0.4f, 0f), new Vector3(0.08f, 0.08f, 0.08f));
                break;
            case 8: // top hat with a band
                Part("Brim", a, PrimitiveMesh.Cylinder, m, new Vector3(0f, 0.16f, 0f), new Vector3(0.38f, 0.03f, 0.38f));
                Part("Hat", a, PrimitiveMesh.Cylinder, m, new Vector3(0f, 0.28f, 0f), new Vector3(0.24f, 0.22f, 0.24f));
                Part("HatBand", a, PrimitiveMesh.Cylinder, Palette.Lit("hat_band", Color.Hex("#FF5A6E")), new Vector3(0f, 0.2f, 0f), new Vector3(0.245f, 0.04f, 0.245f));
                break;
        }
    }

    static readonly Vector3 ArmUpL = new(0f, 0f, -150f), ArmUpR = new(0f, 0f, 150f);

    // Made once: a level's eight characters, and every level after, play the same clips.
    static readonly AnimatorController SharedController = Controller();

    /// <summary>The state machine every character shares (clips are authored here; the controller holds no per-character state).</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("character");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Idle());
        layer.AddState("Down", Down()).AddTransition("Idle", exitTime: 1f, duration: 0.05f);
        layer.AddState("Jump", Jump()).AddTransition("Idle", exitTime: 1f, duration: 0.1f);
        layer.AddState("Dance", Dance());
        layer.AddState("Fail", Fail());
        layer.AddAnyStateTransition("Dance", "Dance", duration: 0.1f);
        layer.AddAnyStateTransition("Fail", "Fail", duration: 0.05f);
        return c;
    }

    static AnimationClip Idle() => new AnimationClip("Idle", WrapMode.Loop)
        .AddKeys("Body", TrackProperty.LocalScale, smooth: true, (0f, Vector3.One), (0.6f, new Vector3(1.02f, 0.98f, 1.02f)), (1.2f, Vector3.One))
        .AddKeys("Body/ArmL", TrackProperty.LocalEulerAngles, smooth: true, (0f, new Vector3(0f, 0f, -8f)), (0.6f, new Vector3(0f, 0f, -12f)), (1.2f, new Vector3(0f, 0f, -8f)))
        .AddKeys("Body/ArmR", TrackProperty.LocalEulerAngles, smooth: true, (0f, new Vector3(0f, 0f, 8f)), (0.6f, new Vector3(0f, 0f, 12f)), (1.2f, new Vector3(0f, 0f, 8f)));

    // A cube landed under the feet: squash, then spring back.
    static AnimationClip Down() => new AnimationClip("Down", WrapMode.Once)
        .AddKeys("Body", TrackProperty.LocalScale, smooth: true, (0f, new Vector3(1.15f, 0.75f, 1.15f)), (0.12f, new Vector3(0.95f, 1.08f, 0.95f)), (0.25f, Vector3.One))
        .AddKeys("Body/ArmL", TrackProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, -40f)), (0.25f, new Vector3(0f, 0f, -8f)))
        .AddKeys("Body/ArmR", TrackProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, 40f)), (0.25f, new Vector3(0f, 0f, 8f)));

    // A hop with the arms flung out, landing with a small squash.
    static AnimationClip Jump() => new AnimationClip("Jump", WrapMode.Once)
        .AddKeys("Body", TrackProperty.LocalPosition, smooth: true, (0f, Vector3.Zero), (0.2f, new Vector3(0f, 0.45f, 0f)), (0.4f, Vector3.Zero), (0.5f, Vector3.Zero))
        .AddKeys("Body", TrackProperty.LocalScale, smooth: true, (0f, Vector3.One), (0.4f, Vector3.One), (0.45f, new Vector3(1.1f, 0.85f, 1.1f)), (0.5f, Vector3.One))
        .AddKeys("Body/ArmL", TrackProperty.LocalEulerAngles, smooth: true, (0f, new Vector3(0f, 0f, -8f)), (0.2f, new Vector3(0f, 0f, -100f)), (0.5f, new Vector3(0f, 0f, -8f)))
        .AddKeys("Body/ArmR", TrackProperty.LocalEulerAngles, smooth: true, (0f, new Vector3(0f, 0f, 8f)), (0.2f, new Vector3(0f, 0f, 100f)), (0.5f, new Vector3(0f, 0f, 8f)))
        .AddKeys("Body/LegL", TrackProperty.LocalEulerAngles, smooth: true, (0f, Vector3.Zero), (0.2f, new Vector3(-30f, 0f, 0f)), (0.4f, Vector3.Zero))
        .AddKeys("Body/LegR", TrackProperty.LocalEulerAngles, smooth: true, (0f, Vector3.Zero), (0.2f, new Vector3(-30f, 0f, 0f)), (0.4f, Vector3.Zero));

    // Arms up, a full spin and a bounce, for ever.
    static AnimationClip Dance() => new AnimationClip("Dance", WrapMode.Loop)
        .AddKeys("Body", TrackProperty.LocalEulerAngles, (0f, Vector3.Zero), (1.2f, new Vector3(0f, 360f, 0f)))
        .AddKeys("Body", TrackProperty.LocalPosition, smooth: true, (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0.15f, 0f)), (0.6f, Vector3.Zero), (0.9f, new Vector3(0f, 0.15f, 0f)), (1.2f, Vector3.Zero))
        .AddKeys("Body/ArmL", TrackProperty.LocalEulerAngles, smooth: true, (0f, ArmUpL), (0.3f, ArmUpL + new Vector3(0f, 0f, 20f)), (0.6f, ArmUpL), (0.9f, ArmUpL + new Vector3(0f, 0f, 20f)), (1.2f, ArmUpL))
        .AddKeys("Body/ArmR", TrackProperty.LocalEulerAngles, smooth: true, (0f, ArmUpR), (0.3f, ArmUpR - new Vector3(0f, 0f, 20f)), (0.6f, ArmUpR), (0.9f, ArmUpR - new Vector3(0f, 0f, 20f)), (1.2f, ArmUpR));

    // A tumble backwards onto the back, arms flailing, and stay down.
    static AnimationClip Fail() => new AnimationClip("Fail", WrapMode.ClampForever)
        .AddKeys("Body", TrackProperty.LocalEulerAngles, smooth: true, (0f, Vector3.Zero), (0.15f, new Vector3(15f, 0f, 0f)), (0.6f, new Vector3(-90f, 0f, 12f)), (0.8f, new Vector3(-84f, 0f, 10f)), (1f, new Vector3(-90f, 0f, 12f)))
        .AddKeys("Body", TrackProperty.LocalPosition, smooth: true, (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.2f, 0f)), (0.6f, new Vector3(0f, 0.15f, -0.2f)), (1f, new Vector3(0f, 0.15f, -0.25f)))
        .AddKeys("Body/ArmL", TrackProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, -8f)), (0.3f, new Vector3(0f, 0f, -120f)), (0.6f, new Vector3(0f, 0f, -60f)), (1f, new Vector3(0f, 0f, -70f)))
        .AddKeys("Body/ArmR", TrackProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, 8f)), (0.3f, new Vector3(0f, 0f, 120f)), (0.6f, new Vector3(0f, 0f, 60f)), (1f, new Vector3(0f, 0f, 70f)));
}
