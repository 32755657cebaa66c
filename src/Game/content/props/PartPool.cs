using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Scenes;
using TowerRun.Engine.Tweening;

namespace TowerRun.Game.Content.Props;

/// <summary>
/// The objects every prop is built of (track, pieces, stairs, scenery, characters): empty groups, primitives with
/// a mesh renderer and the track's volumes (one box collider, solid or trigger). They are kept when their scene closes and handed to the next scene's builders, so opening the
/// next level does not make them again. Only a plain one comes back: neither destroyed nor given a component, and
/// with no children left once the plain objects below it are back; whatever a level did to it (moved, hidden,
/// renamed, retagged, its renderer or volume switched or reshaped) is set afresh when it is taken.
/// </summary>
public static class PartPool
{
    sealed class Pool
    {
        /// <summary>Objects handed out, in the order they were made; those of a closing scene come back.</summary>
        public readonly List<SceneObject> Out = new(4096);
        public readonly Stack<SceneObject> IdleGroups = new(1024), IdlePrimitives = new(4096), IdleVolumes = new(1024);
        /// <summary>Idle objects wait here, switched off and kept across scene changes.</summary>
        public Transform Park;
    }

    static readonly AppStatic<Pool> pools = new();

    /// <summary>An empty object under a parent at a local position and rotation.</summary>
    public static SceneObject Group(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var pool = Of(App.Current);
        var group = Reuse(pool.IdleGroups, name, parent) ?? new SceneObject(name, parent);
        return Place(pool, group, position, rotation, Vector3.One);
    }

    /// <summary>A primitive with a material under a parent at a local position, rotation and scale.</summary>
    public static SceneObject Primitive(string name, Transform parent, PrimitiveMesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale, bool shadow)
    {
        var pool = Of(App.Current);
        var part = Reuse(pool.IdlePrimitives, name, parent);
        if (part == null)
        {
            part = new SceneObject(name, parent);
            part.AddComponent(new MeshRenderer(mesh, material) { CastsShadow = shadow });
        }
        else
        {
            var renderer = (MeshRenderer)part.Components[0];
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.CastsShadow = shadow;
            renderer.ReceivesShadows = true;
            renderer.Enabled = true;
        }
        return Place(pool, part, position, rotation, scale);
    }

    /// <summary>A box volume (solid, or a trigger) under a parent at a local position and rotation.</summary>
    public static BoxCollider Volume(string name, Transform parent, Vector3 position, Quaternion rotation, Vector3 center, Vector3 size, bool trigger)
    {
        var pool = Of(App.Current);
        var o = Reuse(pool.IdleVolumes, name, parent);
        BoxCollider volume;
        if (o == null)
        {
            o = new SceneObject(name, parent);
            volume = o.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = trigger });
        }
        else
        {
            // Reshaped while parked: it joins the physics once it is switched on where it belongs.
            volume = (BoxCollider)o.Components[0];
            volume.Center = center;
            volume.Size = size;
            volume.IsTrigger = trigger;
            volume.Enabled = true;
        }
        Place(pool, o, position, rotation, Vector3.One);
        return volume;
    }

    // An idle object renamed and moved under the parent, as a new one would be made there; none for a scene root.
    static SceneObject Reuse(Stack<SceneObject> idle, string name, Transform parent)
    {
        if (parent == null || !idle.TryPop(out var o)) return null;
        o.Name = name;
        o.Tag = SceneObject.Untagged;
        o.Layer = 0;
        o.Transform.SetParent(parent, false);
        return o;
    }

    static SceneObject Place(Pool pool, SceneObject o, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale;
        o.SetActive(true);
        pool.Out.Add(o);
        return o;
    }

    static Pool Of(App app)
    {
        if (pools.Value is { } pool) return pool;
        pools.Value = pool = new Pool();
        app.Scenes.SceneClosing += closing => Return(pool, closing);
        return pool;
    }

    // Latest first: an object's children were made after it, so they are back before it is looked at.
    static void Return(Pool pool, Scene closing)
    {
        var park = ParkOf(pool);
        var handedOut = pool.Out;
        for (int i = handedOut.Count - 1; i >= 0; i--)
        {
            var o = handedOut[i];
            if (o.IsDestroyed || o.Scene != closing || o.Transform.ChildCount > 0) continue;
            var idle = o.Components.Count == 0 ? pool.IdleGroups
                : o.Components.Count != 1 || o.Components[0].IsDestroyed ? null
                : o.Components[0] is MeshRenderer ? pool.IdlePrimitives
                : o.Components[0] is BoxCollider ? pool.IdleVolumes
                : null;
            if (idle == null) continue;
            // Nothing of the closed level moves it on: its tweens end with the level.
            o.Transform.KillTweens();
            o.SetActive(false);
            o.Transform.SetParent(park, false);
            idle.Push(o);
        }
        int kept = 0;
        for (int i = 0; i < handedOut.Count; i++)
        {
            var o = handedOut[i];
            if (!o.IsDestroyed && o.Scene != closing && o.Transform.Parent != park) handedOut[kept++] = o;
        }
        handedOut.RemoveRange(kept, handedOut.Count - kept);
    }

    static Transform ParkOf(Pool pool)
    {
        if (pool.Park.IsAlive()) return pool.Park;
        var park = new SceneObject("PropParts");
        SceneObject.DontDestroyOnLoad(park);
        park.SetActive(false);
        return pool.Park = park.Transform;
    }
}
