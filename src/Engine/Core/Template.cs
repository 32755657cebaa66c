using System.Numerics;

namespace TowerRun.Engine.Core;

/// <summary>
/// A named recipe for an object tree (the game's prefabs). Each Instantiate builds a fresh copy,
/// so copies never share state.
/// </summary>
public sealed class Template
{
    readonly Func<Transform, SceneObject> build;

    public string Name { get; }

    /// <param name="name">The template's name, for diagnostics.</param>
    /// <param name="build">Builds the object under the given parent (null: scene root) at its local origin.</param>
    public Template(string name, Func<Transform, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public SceneObject Instantiate(Transform parent = null) => build(parent);

    /// <summary>A copy placed at a world position and rotation, then moved under <paramref name="parent"/> keeping that placement.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform parent = null)
    {
        var o = build(parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }

    public override string ToString() => $"Template '{Name}'";
}
