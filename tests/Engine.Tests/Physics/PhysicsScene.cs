using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;

namespace TowerRun.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
static class PhysicsScene
{
    public static SceneObject Box(string name, Vector3 position, Vector3 size, Transform parent = null, bool trigger = false, string tag = SceneObject.Untagged)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        if (parent == null) o.Transform.Position = position;
        else o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public static PhysicsBody Body(SceneObject o, bool kinematic = false, BodyConstraints constraints = BodyConstraints.None, bool continuous = false)
    {
        var b = o.AddComponent<PhysicsBody>();
        b.IsKinematic = kinematic;
        b.Constraints = constraints;
        b.ContinuousDetection = continuous;
        return b;
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    public static SceneObject Floor(float length = 200f) =>
        Box("Floor", new Vector3(0f, -0.5f, length / 2f - 10f), new Vector3(10f, 1f, length));

    /// <summary>A kinematic runner with a column of unit cubes resting on the floor, cube i at height i + 0.5.</summary>
    public static (SceneObject Runner, List<SceneObject> Cubes) Column(int count, Vector3 at)
    {
        var runner = new SceneObject("Runner");
        runner.Transform.Position = at;
        Body(runner, kinematic: true);
        var cubes = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var cube = Box("Cube" + i, new Vector3(0f, i + 0.5f, 0f), Vector3.One, runner.Transform);
            Body(cube, constraints: BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation, continuous: true);
            cubes.Add(cube);
        }
        return (runner, cubes);
    }
}

/// <summary>Moves its object each physics step, as the runner's controller does: through its kinematic body when given, else the transform.</summary>
sealed class Mover : Component, IPhysicsStepHook
{
    public PhysicsBody Body;
    public Vector3 Velocity;

    public void OnPhysicsStep()
    {
        var next = Transform.Position + Velocity * Time.DeltaTime;
        if (Body != null) Body.MovePosition(next);
        else Transform.Position = next;
    }
}

/// <summary>Records the contact notices one object hears, with the other object's name.</summary>
sealed class ContactLog : Component, ITriggerReceiver, ICollisionReceiver
{
    public readonly List<string> Events = new();
    public Action<Collision> OnCollision;

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.Name);
        OnCollision?.Invoke(collision);
    }

    public int Count(string e)
    {
        int n = 0;
        for (int i = 0; i < Events.Count; i++) if (Events[i] == e) n++;
        return n;
    }
}
