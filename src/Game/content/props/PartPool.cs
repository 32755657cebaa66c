using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Scenes;
using TowerRun.Engine.Tweening;

namespace TowerRun.Game.Content.Props;

/// <summary>
/// The primitives every prop is built of (track, pieces, stairs, scenery, characters) are kept when their scene
/// closes and handed to the next scene's builders, so opening the next level does not make them again. Only a plain
/// part comes back: a leaf holding its mesh renderer and nothing else, neither destroyed nor given more; whatever a
/// level did to it (moved, hidden, renamed, retagged) is set afresh when it is taken.
/// </summary>
public static class PartPool
{
    sealed class Pool
    {
        /// <summary>Parts handed out, in the order they were made; those of a closing scene come back.</summary>
        public readonly List<SceneObject> Out = new(4096);
        public readonly Stack<SceneObject> Idle = new(4096);
        /// <summary>Idle parts wait here, switched off and kept across scene changes.</summary>
        public Transform Park;
    }

    static readonly AppStatic<Pool> pools = new();

    /// <summary>A primitive with a material under a parent at a local position, rotation and scale.</summary>
    public static SceneObject Take(string name, Transform parent, PrimitiveMesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale, bool shadow)
    {
        var pool = Of(App.Current);
        SceneObject part;
        if (parent != null && pool.Idle.TryPop(out part))
        {
            part.Name = name;
            part.Tag = SceneObject.Untagged;
            part.Layer = 0;
            part.Transform.SetParent(parent, false);
            var renderer = (MeshRenderer)part.Components[0];
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.CastsShadow = shadow;
            renderer.ReceivesShadows = true;
            renderer.Enabled = true;
        }
        else
        {
            part = new SceneObject(name, parent);
            part.AddComponent(new MeshRenderer(mesh, material) { CastsShadow = shadow });
        }
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = scale;
        part.SetActive(true);
        pool.Out.Add(part);
        return part;
    }

    static Pool Of(App app)
    {
        if (pools.Value is { } pool) return pool;
        pools.Value = pool = new Pool();
        app.Scenes.SceneClosing += closing => Return(pool, closing);
        return pool;
    }

    // Latest first, so a part's children made after it are back before it is looked at.
    static void Return(Pool pool, Scene closing)
    {
        var park = ParkOf(pool);
        var handedOut = pool.Out;
        for (int i = handedOut.Count - 1; i >= 0; i--)
        {
            var part = handedOut[i];
            if (part.IsDestroyed || part.Scene != closing || !IsPlain(part)) continue;
            // Nothing of the closed level moves it on: its tweens end with the level.
            part.Transform.KillTweens();
            part.SetActive(false);
            part.Transform.SetParent(park, false);
            pool.Idle.Push(part);
        }
        int kept = 0;
        for (int i = 0; i < handedOut.Count; i++)
        {
            var part = handedOut[i];
            if (!part.IsDestroyed && part.Scene != closing && part.Transform.Parent != park) handedOut[kept++] = part;
        }
        handedOut.RemoveRange(kept, handedOut.Count - kept);
    }

    static bool IsPlain(SceneObject part) =>
        part.Transform.ChildCount == 0 && part.Components.Count == 1 && part.Components[0] is MeshRenderer { IsDestroyed: false };

    static Transform ParkOf(Pool pool)
    {
        if (pool.Park.IsAlive()) return pool.Park;
        var park = new SceneObject("PropParts");
        SceneObject.DontDestroyOnLoad(park);
        park.SetActive(false);
        return pool.Park = park.Transform;
    }
}
