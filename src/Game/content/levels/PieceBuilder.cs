using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content;

/// <summary>Builds one piece of a level file on its straight run, with the tags and components the gameplay reads.</summary>
public static class PieceBuilder
{
    public static SceneObject Build(Transform track, TrackLayout layout, Piece p)
    {
        bool holeLike = p.kind is PieceKind.Gap or PieceKind.Plank;
        float along = holeLike ? p.distance + (p.length ?? 0f) / 2f : p.distance;
        float x = PieceKind.IsFullWidth(p.kind) ? 0f : p.x ?? 0f;
        if (!layout.TryGetPoint(along, x, out var at, out float yaw)) return null;
        var frame = TrackPieces.Place(p.kind, track, at, yaw).Transform;
        switch (p.kind)
        {
            case PieceKind.Cube: return CubeStack(frame, p.height ?? 1);
            case PieceKind.Wall: return TrackPieces.Wall(frame, 0f, 0f, p.width ?? 1, p.height ?? 1);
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
        var cube = RunnerRig.Cube.Instantiate(parent);
        cube.Tag = "TowerBuild";
        for (int k = 1; k < height; k++)
        {
            var c = RunnerRig.Cube.Instantiate(cube.Transform);
            c.Transform.LocalPosition = new Vector3(0f, k, 0f);
        }
        return cube;
    }

    static SceneObject Coin(Transform frame)
    {
        var coin = TrackPieces.Trigger("Coin", "Coin", frame, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        var disc = new SceneObject("Disc", coin.Transform);
        var face = TrackPieces.Box("Face", disc.Transform, Vector3.Zero, Vector3.One, TrackPieces.Colors.Coin);
        face.GetComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cylinder;
        face.Transform.LocalScale = new Vector3(0.7f, 0.12f, 0.7f);
        face.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        disc.AddComponent(new RotateAnim { rotateTarget = disc.Transform, rotaeType = RotaeType.Clockwise, speed = 1.6f });
        return coin;
    }

    static SceneObject Magnet(Transform frame)
    {
        var magnet = TrackPieces.Trigger("Magnet", "Magnet", frame, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        var red = Color.Hex("#E63946");
        TrackPieces.Box("ArmL", magnet.Transform, new Vector3(-0.25f, 0.05f, 0f), new Vector3(0.2f, 0.6f, 0.2f), red);
        TrackPieces.Box("ArmR", magnet.Transform, new Vector3(0.25f, 0.05f, 0f), new Vector3(0.2f, 0.6f, 0.2f), Color.Hex("#457BFF"));
        TrackPieces.Box("Bow", magnet.Transform, new Vector3(0f, -0.3f, 0f), new Vector3(0.7f, 0.2f, 0.2f), red);
        magnet.AddComponent(new Spin { degreesPerSecond = 120f });
        return magnet;
    }

    static SceneObject SpeedPad(Transform frame)
    {
        var pad = TrackPieces.Trigger("SpeedUp", "SpeedUp", frame, new Vector3(0f, TrackPieces.Surface + 0.3f, 0f), new Vector3(2f, 0.6f, 2f));
        TrackPieces.Box("Pad", pad.Transform, new Vector3(0f, -0.28f, 0f), new Vector3(1.9f, 0.04f, 1.9f), TrackPieces.Colors.Speed);
        for (int i = 0; i < 2; i++)
            TrackPieces.Box("Arrow", pad.Transform, new Vector3(0f, -0.25f, -0.4f + 0.8f * i), new Vector3(0.9f, 0.03f, 0.25f), Color.White);
        return pad;
    }

    // A hole with one plank (or two halves) that sinks and rises; the "Empty" volume lies just below a sunk plank's reach.
    static SceneObject Plank(Transform frame, Piece p)
    {
        float len = p.length ?? 0f, hw = TrackLayout.HalfWidth;
        var control = new SceneObject("Planks", frame);
        control.SetActive(false);
        var mc = control.AddComponent(new MuBanControl
        {
            pauseTime = p.pauseTime ?? 0.5f,
            isHalf = p.isHalf == true,
            showHalf = Enum.TryParse<ShowHalf>(p.showHalf, out var sh) ? sh : ShowHalf.all,
        });
        var rest = p.mubanType == "Down" ? MoveV.Down : MoveV.Up;
        bool half = p.isHalf == true;
        for (int i = 0; i < (half ? 2 : 1); i++)
        {
            float x0 = half ? (i == 0 ? -hw : 0f) : -hw, x1 = half ? (i == 0 ? 0f : hw) : hw;
            var holder = new SceneObject(i == 0 ? "Left" : "Right", control.Transform);
            holder.Transform.LocalPosition = new Vector3((x0 + x1) / 2f, 0f, 0f);
            var plank = new SceneObject("Plank", holder.Transform);
            plank.Transform.LocalPosition = new Vector3(0f, rest == MoveV.Down ? MuBanControl.DownHeight : 0f, 0f);
            var size = new Vector3(x1 - x0 - 0.04f, 0.1f, len - 0.04f);
            TrackPieces.Collider(plank, new Vector3(0f, TrackPieces.Surface - 0.05f, 0f), size);
            TrackPieces.Box("Look", plank.Transform, new Vector3(0f, TrackPieces.Surface - 0.05f, 0f), size, TrackPieces.Colors.Plank);
            TrackPieces.Gap(holder.Transform, -len / 2f, len, TrackPieces.Surface - 0.12f, -(x1 - x0) / 2f, (x1 - x0) / 2f);
            mc.muban.Add(new MuBanAttributes { mubanTra = plank.Transform, mubanType = rest, speed = p.speed ?? 1.4f });
        }
        control.SetActive(true);
        return control;
    }

    // A stack of six blocks sliding across the track; num of them are shown.
    static SceneObject Slider(Transform frame, Piece p)
    {
        var control = new SceneObject("Slider", frame);
        control.SetActive(false);
        var target = new SceneObject("Blocks", control.Transform);
        for (int k = 0; k < 6; k++)
        {
            var block = TrackPieces.Hazard("Block", "Barriere", target.Transform, new Vector3(0f, TrackPieces.Surface + k, 0f), Vector3.One, TrackPieces.Colors.Wall);
            block.SetActive(k < (p.num ?? 1));
        }
        control.AddComponent(new MoveAnim
        {
            moveTarget = target.Transform,
            num = p.num ?? 1,
            moveH = p.moveH == "right" ? MoveH.right : MoveH.left,
            speed = p.speed ?? 2f,
        });
        control.SetActive(true);
        return control;
    }

    static SceneObject Spinner(Transform frame, Piece p)
    {
        var control = new SceneObject("Spinner", frame);
        control.SetActive(false);
        var bar = new SceneObject("Bar", control.Transform);
        TrackPieces.Hazard("Arm", "Barriere", bar.Transform, new Vector3(0f, TrackPieces.Surface, 0f),
            new Vector3(p.length ?? 4f, p.height ?? 1, 0.5f), TrackPieces.Colors.Wall);
        TrackPieces.Box("Hub", control.Transform, new Vector3(0f, TrackPieces.Surface + (p.height ?? 1) + 0.1f, 0f), new Vector3(0.5f, 0.2f, 0.5f), Color.Hex("#2B2D42"));
        control.AddComponent(new RotateAnim
        {
            rotateTarget = bar.Transform,
            rotaeType = p.rotaeType == "Counterclockwise" ? RotaeType.Counterclockwise : RotaeType.Clockwise,
            speed = p.speed ?? 3f,
        });
        control.SetActive(true);
        return control;
    }

    // A gate across the track: the bare pole until the runner passes, then the flag unfurls.
    static SceneObject Flag(Transform frame)
    {
        var gate = TrackPieces.Trigger("Flag", "qz", frame, new Vector3(0f, 1f, 0f), new Vector3(TrackLayout.TrackWidth, 3f, 0.5f));
        var side = new Vector3(TrackLayout.HalfWidth + 0.4f, 0f, 0f);
        var pole = TrackPieces.Box("qigan", gate.Transform, side + new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 4f, 0.12f), Color.Hex("#DDE3EA"));
        var cloth = new SceneObject("qizi", gate.Transform);
        TrackPieces.Box("Pole", cloth.Transform, side + new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 4f, 0.12f), Color.Hex("#DDE3EA"));
        TrackPieces.Box("Cloth", cloth.Transform, side + new Vector3(-0.6f, 2f, 0f), new Vector3(1.2f, 0.8f, 0.05f), Color.Hex("#FF5A6E"));
        var eff = TrackPieces.Box("eff", gate.Transform, side + new Vector3(-0.6f, 2f, 0f), new Vector3(0.3f), Color.Hex("#FFF3B0"));
        eff.SetActive(false);
        gate.AddComponent(new Qizi { qigan = pole, qizi = cloth, eff = eff });
        return gate;
    }
}

/// <summary>Turns its object steadily about the vertical axis (the magnet pickup's idle spin).</summary>
public sealed class Spin : TowerRun.Engine.Core.Component
{
    public float degreesPerSecond = 90f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
}
