using TowerRun.Engine.Core;

namespace tavik.sdk;

/// <summary>Process-wide components: made on first use on a scene object of their own that survives scene loads.</summary>
public static class ProcessObject
{
    /// <summary>
    /// The live component in <paramref name="slot"/>, else a new one on a kept object named <paramref name="name"/>
    /// (made by <paramref name="makeHost"/> when the object needs more than a plain transform).
    /// </summary>
    public static T Get<T>(AppStatic<T> slot, string name, Func<string, SceneObject> makeHost = null) where T : Component, new()
    {
        var existing = slot.Value;
        if (existing.IsAlive()) return existing;
        var host = makeHost != null ? makeHost(name) : new SceneObject(name);
        SceneObject.DontDestroyOnLoad(host);
        var created = host.AddComponent<T>();
        slot.Value = created;
        return created;
    }
}
