using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Physics;

/// <summary>
/// Receives trigger overlaps. Called on the enabled components of the collider's object and of its body's object,
/// once when an overlap begins and once when it ends (also when either side is disabled, destroyed or re-parented away).
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Receives the start of a solid contact that involves a dynamic body; delivered like trigger notices.</summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>A solid contact as seen from one side: the other collider, its object and body, and the contact normal.</summary>
public readonly struct Collision
{
    public Collision(Collider other, Vector3 normal)
    {
        Collider = other;
        Normal = normal;
    }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; }
    /// <summary>World direction from the other collider towards the receiving one.</summary>
    public Vector3 Normal { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public PhysicsBody Body => Collider.AttachedBody;
    public Transform Transform => Collider.SceneObject.Transform;
    public string Tag => Collider.SceneObject.Tag;
    public string Name => Collider.SceneObject.Name;
}
