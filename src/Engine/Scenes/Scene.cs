using TowerRun.Engine.Core;

namespace TowerRun.Engine.Scenes;

/// <summary>A loaded scene: a name, a build position and its root objects in order.</summary>
public sealed class Scene
{
    // Room for the objects a run leaves at the root (cubes knocked off the tower), so the list does not grow mid-run.
    readonly List<SceneObject> roots = new(256);

    public string Name { get; }
    /// <summary>Position in the build list; -1 for the scene that holds objects kept across scene changes.</summary>
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal bool ContainsRoot(SceneObject o) => roots.Contains(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";
}
