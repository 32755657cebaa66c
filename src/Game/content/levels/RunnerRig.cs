using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content.Levels;

/// <summary>
/// The runner of a level scene: the root that travels the track, the steered object ("Player") with the controller,
/// the tower builder, its trigger and the base cube, the character holder, the trail and the main camera.
/// </summary>
public sealed class RunnerRig
{
    /// <summary>Half-width of the steered object's square trigger footprint (a cube's lane: it takes what it overlaps); the corner zones are sized for it.</summary>
    public const float TriggerHalfExtent = 0.5f;
    public const float CubeWidth = 0.96f;
    public const float CubeDepth = 0.9f;

    public Transform Root { get; private init; }
    public PlayerController Controller { get; private init; }
    public TowerBuilder Tower { get; private init; }
    public Camera Camera { get; private init; }
    public CameraManager CameraRig { get; private init; }
    public Transform Characters { get; private init; }

    /// <summary>A cube as it lies on the track or rides in the tower: it falls, stacks and strikes hazards.</summary>
    public static readonly Template Cube = new("Cube", parent =>
    {
        var o = new SceneObject("Cube", parent);
        o.AddComponent(new MeshRenderer(PrimitiveMesh.Cube, new Material("Cube", SkinTable.Colors[0])) { CastsShadow = true });
        // A hair narrower than a lane, so cubes in neighbouring lanes never touch, and a little shorter along the
        // track, so a tower can change lanes between two hazards one unit apart.
        o.AddComponent(new BoxCollider { Size = new Vector3(CubeWidth, 1f, CubeDepth) });
        o.AddComponent(new PhysicsBody { Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation });
        o.AddComponent<Collectables>();
        return o;
    });

    /// <summary>Field of view by the tower's cube count: from 60 at 6 cubes, widening fast, to 90 at 15.</summary>
    public static AnimationCurve ViewByCubes() => AnimationCurve.Linear((6f, 60f), (8f, 70f), (11f, 80f), (15f, 90f));

    public static RunnerRig Build(Transform parent, Vector3 start, float yaw, float speed, Template goldPrefab)
    {
        var root = TrackPieces.Place("Runner", parent, start, yaw);

        var characters = CharacterBuilder.BuildAll(root.Transform);
        for (int k = 0; k < characters.Transform.ChildCount; k++) AddOwnCollider(characters.Transform.GetChild(k));

        var steered = new SceneObject("Player", root.Transform) { Tag = Tags.Player };
        Cube.Instantiate(steered.Transform).Tag = SceneObject.Untagged;
        steered.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
        steered.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(2f * TriggerHalfExtent, 1.2f, 2f * TriggerHalfExtent),
            Center = new Vector3(0f, 0.05f, 0f),
        });

        var trail = new SceneObject("Trail", root.Transform);
        trail.AddComponent(new FollowOnTrack { target = steered.Transform });
        trail.AddComponent(new TowerRun.Engine.Effects.TrailRenderer { StartWidth = 0.7f, EndWidth = 0.1f, Time = 0.6f });

        // The standing tower rests in the solver until something comes near it.
        steered.AddComponent<RestingStack>();
        var controller = steered.AddComponent(new PlayerController { speed = speed, line = trail });
        var tower = steered.AddComponent(new TowerBuilder
        {
            character = characters.Transform,
            baseo = Cube,
            goldPrefab = goldPrefab,
            cameraValue = ViewByCubes(),
            y_offset = 0f,
        });

        // High and far enough back that the widening view keeps the character of a 15-cube tower on screen.
        var camObj = new SceneObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalPosition = new Vector3(0f, 13.5f, -16f);
        camObj.Transform.LocalEulerAngles = new Vector3(28f, 0f, 0f);
        var camera = camObj.AddComponent(new Camera { FieldOfView = 60f });
        var rig = camObj.AddComponent<CameraManager>();

        return new RunnerRig
        {
            Root = root.Transform, Controller = controller, Tower = tower,
            Camera = camera, CameraRig = rig, Characters = characters.Transform,
        };
    }

    // The character stands on a board in the cube skin; the board carries the character's own collider, from just
    // above the cube under the feet up to the head.
    static void AddOwnCollider(Transform role)
    {
        var board = new SceneObject("Board", role);
        board.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        board.Transform.LocalScale = new Vector3(0.7f, 0.08f, 0.7f);
        board.AddComponent(new MeshRenderer(PrimitiveMesh.Cube, new Material("Board", Palette.Gold)));
        // In the board's flattened space.
        board.AddComponent(new BoxCollider { Center = new Vector3(0f, 8f, 0f), Size = new Vector3(0.75f, 14f, 0.75f) });
        board.AddComponent(new PhysicsBody { UseGravity = false, Constraints = BodyConstraints.FreezeAll });
        board.AddComponent<Player>();
    }
}

/// <summary>Keeps its object at a target's place on the track (the trail follows the steered tower at ground level).</summary>
public sealed class FollowOnTrack : Component, IAfterFrameHook
{
    public Transform target;
    public float height = RunnerRules.TrackHeight;

    public void OnAfterFrame()
    {
        if (!target.IsAlive()) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
