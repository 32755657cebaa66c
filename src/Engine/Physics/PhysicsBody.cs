using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Physics;

/// <summary>Axes along which a body's physics may not move or turn it (world axes).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object (and the colliders on it and on children without a body of their own) take part in the simulation.
/// Dynamic bodies fall under gravity and are pushed out of what they touch; kinematic bodies move only where they are
/// put, by <see cref="MovePosition"/>/<see cref="MoveRotation"/> or through the transform, and push dynamic ones.
/// The transform stays the truth: a body under a moving parent is carried by the hierarchy and physics adds its own
/// motion on top. Contacts push bodies but never spin them; <see cref="AngularVelocity"/> turns a body only when set.
/// </summary>
public sealed class PhysicsBody : Component
{
    Vector3 velocity;
    Vector3 angularVelocity;
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    bool continuousDetection;
    BodyConstraints constraints;

    internal readonly List<Collider> Colliders = new();
    internal PhysicsWorld World;
    internal int Id;
    internal bool HasPendingPosition, HasPendingRotation;
    internal Vector3 PendingPosition;
    internal Quaternion PendingRotation;
    // Where the last step left the body, under which parent: motion since then came from the hierarchy.
    internal Vector3 LastStepPosition;
    internal Transform LastStepParent;
    internal bool HasLastStep;
    // Working state within a step.
    internal Vector3 Position, SyncPosition, SyncVelocity, StepDelta, Move, Carried;
    internal Quaternion SyncRotation;
    /// <summary>The step began where the last one left the body, under the same parent.</summary>
    internal bool SyncedFromLastStep;
    /// <summary>The last step in which a trigger overlapped one of its colliders or it overlapped one.</summary>
    internal int TriggerStep;
    internal bool RestCandidate;
    internal float SortKey;
    internal int SolveOrder;
    internal bool InSolveOrder;
    // Resting in a stack: carried by the hierarchy at RestLocal, its contact with the body under it held.
    internal RestingStack Stack;
    internal Vector3 RestLocal;
    internal Bounds RestBox;
    internal bool Still;
    internal long HeldContact;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            velocity = Vector3.Zero;
            IsSleeping = false;
            Touched();
            if (Stack != null) Stack.Changed = true;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Touched(); }
    }

    /// <summary>Relative weight when two dynamic bodies push each other apart.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 1e-6f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            Touched();
        }
    }

    /// <summary>Sweeps fast motion (own or carried by the hierarchy) against static and kinematic colliders so thin walls stop it.</summary>
    public bool ContinuousDetection
    {
        get => continuousDetection;
        set { continuousDetection = value; Touched(); }
    }

    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Touched();
            if (Stack != null) Stack.Changed = true;
        }
    }

    /// <summary>World velocity in units per second; setting it wakes the body. A kinematic body reports how fast it was moved.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = value; IsSleeping = false; Touched(); }
    }

    /// <summary>World angular velocity in degrees per second. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set { angularVelocity = value; IsSleeping = false; Touched(); }
    }

    /// <summary>A sleeping body keeps still (it is not integrated) and holds firm against others until woken.</summary>
    public bool IsSleeping { get; private set; }

    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        Touched();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        Touched();
    }

    /// <summary>
    /// Left out of the steps, as a step would leave it where it is (alone on still ground, or in a settled
    /// <see cref="RestingStack"/>), until something could act on it. Unlike sleep it changes nothing anyone sees.
    /// </summary>
    public bool IsResting { get; internal set; }

    /// <summary>Moves the body's object to this world position at the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        HasPendingPosition = true;
        if (!isKinematic) IsSleeping = false;
        Touched();
    }

    /// <summary>Turns the body's object to this world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = rotation;
        HasPendingRotation = true;
        if (!isKinematic) IsSleeping = false;
        Touched();
    }

    internal bool IsDynamic => !isKinematic;
    internal bool IsMovable => !isKinematic && !IsSleeping;

    /// <summary>Anything set on a body resting on its own wakes it; a stack sees its members' changes itself.</summary>
    void Touched()
    {
        if (IsResting && Stack == null) World?.Wake(this);
    }

    internal void SetVelocityQuiet(Vector3 v) => velocity = v;
    internal void SetAngularVelocityQuiet(Vector3 w) => angularVelocity = w;

    /// <summary>Removes the components of <paramref name="v"/> along frozen position axes.</summary>
    internal Vector3 ConstrainMotion(Vector3 v) =>
        Freeze(v, BodyConstraints.FreezePositionX, BodyConstraints.FreezePositionY, BodyConstraints.FreezePositionZ);

    internal Vector3 ConstrainTurn(Vector3 w) =>
        Freeze(w, BodyConstraints.FreezeRotationX, BodyConstraints.FreezeRotationY, BodyConstraints.FreezeRotationZ);

    Vector3 Freeze(Vector3 v, BodyConstraints x, BodyConstraints y, BodyConstraints z)
    {
        var c = Constraints;
        return new Vector3((c & x) != 0 ? 0f : v.X, (c & y) != 0 ? 0f : v.Y, (c & z) != 0 ? 0f : v.Z);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(App).Register(this);
    protected internal override void OnDisabled() => World?.Unregister(this);
}
