using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Props;

/// <summary>Small helpers for building props out of primitives.</summary>
public static class Shapes
{
    /// <summary>An empty object under a parent at a local position, from the objects a closed scene left (<see cref="PartPool"/>).</summary>
    public static SceneObject Group(string name, Transform parent, Vector3 position = default) => PartPool.Group(name, parent, position, Quaternion.Identity);

    /// <summary>A primitive with a material at a local position, scale and rotation (Euler degrees), from the parts a closed scene left (<see cref="PartPool"/>).</summary>
    public static SceneObject Part(string name, Transform parent, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default, bool shadow = false) =>
        PartPool.Primitive(name, parent, mesh, material, position, euler != default ? MathUtil.Euler(euler) : Quaternion.Identity, scale, shadow);

    public static SceneObject Box(string name, Transform parent, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(name, parent, PrimitiveMesh.Cube, material, position, size, euler);

    /// <summary>
    /// Puts an object at a position and yaw in its parent's frame. Layout positions are in the level's frame with the
    /// track surface at y 0, so a level built under a parent lifted or lowered keeps every piece on its surface.
    /// </summary>
    public static SceneObject Place(this SceneObject o, Vector3 position, float yaw)
    {
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        return o;
    }
}
