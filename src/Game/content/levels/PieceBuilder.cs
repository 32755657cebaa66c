/*
 * Turns one piece record of a level into scene objects under the track. Build asks the layout for
 * a world point and heading, places a frame there, and picks a helper by kind; the helpers then
 * work in that frame's local space, with z along the run and x across it. Pieces that are picked
 * up or passed through are a trigger object with the look as its child, while planks, sliders and
 * spinners are assembled under an inactive control object that is switched on last. Optional
 * values missing from the record get their defaults here.
 */
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Content.Levels;

/// <summary>
/// Builds one piece of a level file on its straight run: the look from the props, and the volumes, tags and
/// components the gameplay reads.
/// </summary>
public static class PieceBuilder
{
    /// <summary>
    /// Lifts a look from the frame's y 0 to the track surface, since props stand on their parent's
    /// y 0.
    /// </summary>
    static readonly Vector3 OnSurface = new(0f, TrackPieces.Surface, 0f);

    /// <summary>
    /// Returns null when the layout has no straight run at the piece's distance (inside a corner or
    /// past the track) or when the kind is unknown.
    /// </summary>
    public static SceneObject Build(Transform track, TrackLayout layout, Piece p)
    {
        bool holeLike = p.kind is PieceKind.Gap or PieceKind.Plank;
        // A hole's distance marks its near edge, other kinds' their own centre. A plank at
        // distance 10 with length 4 gets its frame at 12 and covers 10 to 14, the same stretch
        // TrackBuilder leaves out of the floor.
        float along = holeLike ? p.distance + (p.length ?? 0f) / 2f : p.distance;
        float x = PieceKind.IsFullWidth(p.kind) ? 0f : p.x ?? 0f;
        if (!layout.TryGetPoint(along, x, out var at, out float yaw)) return null;
        var frame = TrackPieces.Place(p.kind, track, at, yaw).Transform;
        switch (p.kind)
        {
            case PieceKind.Cube: return CubeStack(frame, p.height ?? 1);
            case PieceKind.Wall: return TrackPieces.Wall(frame, 0f, 0f, p.width ?? 1, p.height ?? 1);
            // The frame stands at the hole's centre, so the gap starts half a length behind it:
            // length 4 runs from z −2 to 2.
            case PieceKind.Gap: return TrackPieces.Gap(frame, -(p.length ?? 0f) / 2f, p.length ?? 0f);
            case PieceKind.Coin: return Coin(frame);
            case PieceKind.Magnet: return Magnet(frame);
            case PieceKind.SpeedUp: return SpeedPad(frame);
            case PieceKind.Plank: return Plank(frame, p);
            case PieceKind.Slider: return Slider(frame, p);
            case PieceKind.Spinner: return Spinner(frame, p);
            case PieceKind.Flag: return Flag(frame);
            default: return null;
        }
    }

    /// <summary>A track cube tagged "TowerBuild" carrying height − 1 untagged cubes on it.</summary>
    public static SceneObject CubeStack(Transform parent, int height)
    {
        // The lowest cube is the parent of the others, so the stack moves as one. Height 3 puts
        // children at y 1 and 2; a height of 1 or less leaves the single cube.
        var cube = RunnerRig.Cube.Instantiate(parent);
        cube.Tag = Tags.TowerBuild;
        for (int k = 1; k < height; k++)
        {
            var c = RunnerRig.Cube.Instantiate(cube.Transform);
            c.Transform.LocalPosition = new Vector3(0f, k, 0f);
        }
        return cube;
    }

    static SceneObject Coin(Transform frame)
    {
        var coin = TrackPieces.Trigger("Coin", Tags.Coin, frame, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        var look = PieceProps.Coin(coin.Transform);
        // The look hangs under the raised trigger, so the trigger's 0.3 is subtracted to bring it
        // back to the surface; adding keeps any offset the prop already has.
        look.Transform.LocalPosition += new Vector3(0f, TrackPieces.Surface - 0.3f, 0f);
        return coin;
    }

    static SceneObject Magnet(Transform frame)
    {
        var magnet = TrackPieces.Trigger("Magnet", Tags.Magnet, frame, new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        var look = PieceProps.Magnet(magnet.Transform);
        look.Transform.LocalPosition += new Vector3(0f, TrackPieces.Surface - 0.2f, 0f);
        magnet.AddComponent(new Animator { Controller = MagnetIdle });
        return magnet;
    }

    // The magnet's idle spin, an animator state the tower builder switches off when the magnet is taken. Read-only
    // once made: every magnet shares it.
    static readonly AnimatorController MagnetIdle = SpinController(PieceProps.MagnetName);

    /// <summary>
    /// The path must name the spinning object below the animator, or the keys move nothing. One
    /// full turn takes 1.5 seconds, and 360 degrees looks the same as 0, so the loop has no visible
    /// jump.
    /// </summary>
    static AnimatorController SpinController(string path)
    {
        var c = new AnimatorController("magnet");
        c.AddLayer("Base").AddState("Spin", new AnimationClip("Spin", WrapMode.Loop)
            .AddKeys(path, TrackProperty.LocalEulerAngles, (0f, Vector3.Zero), (1.5f, new Vector3(0f, 360f, 0f))));
        return c;
    }

    static SceneObject SpeedPad(Transform frame)
    {
        var pad = TrackPieces.Trigger("SpeedUp", Tags.SpeedUp, frame, new Vector3(0f, TrackPieces.Surface + 0.3f, 0f), new Vector3(2f, 0.6f, 2f));
        PieceProps.SpeedPad(pad.Transform).Transform.LocalPosition += new Vector3(0f, -0.3f, 0f);
        return pad;
    }

    // A hole with one plank (or two halves) that sinks and rises; the "Empty" volume lies just below a raised plank.
    static SceneObject Plank(Transform frame, Piece p)
    {
        float len = p.length ?? 0f;
        bool half = p.isHalf == true;
        var control = new SceneObject("Planks", frame);
        // Stays inactive until the plank list is filled, so the control never runs on a half-built
        // piece.
        control.SetActive(false);
        // A missing or unknown showHalf falls back to all. The names are case-sensitive here, as
        // in TrackBuilder, which lays plain floor over the half that is not shown.
        var mc = control.AddComponent(new MuBanControl
        {
            pauseTime = p.pauseTime ?? 0.5f,
            isHalf = half,
            showHalf = Enum.TryParse<ShowHalf>(p.showHalf, out var sh) ? sh : ShowHalf.all,
        });
        var look = PieceProps.Planks(control.Transform, len, half);
        // Moves the look's origin from the hole's centre to its near edge.
        look.Transform.LocalPosition = OnSurface + new Vector3(0f, 0f, -len / 2f);
        var rest = p.plankStart == "Down" ? MoveV.Down : MoveV.Up;
        float width = half ? TrackLayout.HalfWidth : TrackLayout.TrackWidth;
        // Relies on the prop's structure: each child is a fixed holder whose first child is the
        // moving plank. The collider goes on the plank and travels with it; the gap volume goes on
        // the holder and stays put.
        for (int i = 0; i < look.Transform.ChildCount; i++)
        {
            var holder = look.Transform.GetChild(i);
            var plank = holder.GetChild(0);
            plank.LocalPosition = new Vector3(0f, rest == MoveV.Down ? MuBanControl.DownHeight : 0f, 0f);
            // The box reaches from the plank's y −0.1 to 0, so its top is the walking surface.
            // Trimming 0.04 leaves 0.02 free on each side, clear of the floor and the other half.
            TrackPieces.Collider(plank.SceneObject, new Vector3(0f, -0.05f, 0f), new Vector3(width - 0.04f, 0.1f, len - 0.04f));
            TrackPieces.Gap(holder, -len / 2f, len, -0.12f, -width / 2f, width / 2f);
            // The type must agree with the height set above, as both describe where the plank
            // starts.
            mc.muban.Add(new MuBanAttributes { mubanTra = plank, mubanType = rest, speed = p.speed ?? 1.4f });
        }
        control.SetActive(true);
        return control;
    }

    // A stack of six blocks sliding across the track; num of them are shown.
    static SceneObject Slider(Transform frame, Piece p)
    {
        var control = new SceneObject(FailReason.SliderName, frame);
        control.SetActive(false);
        var look = PieceProps.Slider(control.Transform);
        look.Transform.LocalPosition = OnSurface;
        // The blocks sit under this object, so moving it carries their hazard volumes along.
        var target = look.Transform.Find("Target");
        for (int k = 0; k < target.ChildCount; k++)
        {
            var block = target.GetChild(k).SceneObject;
            block.Tag = Tags.Barriere;
            // The block is a unit box centred half a unit up.
            TrackPieces.AddHazardVolumes(block, new Vector3(0f, -0.5f, 0f), Vector3.One);
        }
        control.AddComponent(new MoveAnim
        {
            moveTarget = target,
            num = p.num ?? 1,
            moveH = p.moveH == "right" ? MoveH.right : MoveH.left,
            speed = p.speed ?? 2f,
        });
        // Half the track plus one unit: 3.5 from the target.
        control.AddComponent(new HaltForFallenCharacter { target = target, reach = TrackLayout.HalfWidth + 1f });
        control.SetActive(true);
        return control;
    }

    static SceneObject Spinner(Transform frame, Piece p)
    {
        var control = new SceneObject(FailReason.SpinnerName, frame);
        control.SetActive(false);
        int height = p.height ?? 1;
        float length = p.length ?? 4f;
        var look = PieceProps.Spinner(control.Transform, length, height);
        look.Transform.LocalPosition = OnSurface;
        var bar = look.Transform.Find("Bar");
        // Parented to the bar so that the hazard turns with it.
        TrackPieces.Hazard("Arm", Tags.Barriere, bar, Vector3.Zero, new Vector3(length, height, 0.5f));
        control.AddComponent(new RotateAnim
        {
            rotateTarget = bar,
            rotateType = p.rotateType == "Counterclockwise" ? RotateType.Counterclockwise : RotateType.Clockwise,
            speed = p.speed ?? 3f,
        });
        // The bar's tip plus one unit: the default length 4 gives a reach of 3.
        control.AddComponent(new HaltForFallenCharacter { target = bar, reach = length / 2f + 1f });
        control.SetActive(true);
        return control;
    }

    // A gate across the track: the bare pole until the runner passes, then the flag unfurls.
    static SceneObject Flag(Transform frame)
    {
        // As wide as the track, so the runner meets it at any sideways offset.
        var gate = TrackPieces.Trigger("Flag", Tags.qz, frame, new Vector3(0f, 1f, 0f), new Vector3(TrackLayout.TrackWidth, 3f, 0.5f));
        var look = PieceProps.Flag(gate.Transform);
        look.Transform.LocalPosition += new Vector3(0f, TrackPieces.Surface - 1f, 0f);
        // The three parts are looked up by name, so these strings must match the names the prop
        // gives its children.
        var qizi = look.Transform.Find("qizi").SceneObject;
        gate.AddComponent(new Qizi { qigan = look.Transform.Find("qigan").SceneObject, qizi = qizi, eff = look.Transform.Find("eff").SceneObject });
        return gate;
    }
}
