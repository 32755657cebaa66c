namespace TowerRun.Engine.Platform;

/// <summary>
/// Resources by path ("effects/cfk_fk", "Sounds/win", "SkinInfo"): content registers them at start-up,
/// the game loads them by path. Loaders run once, on first use.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object>> loaders = new(StringComparer.Ordinal);

    public void Register(string path, object resource) => loaded[path] = resource;
    public void RegisterLoader(string path, Func<object> loader) => loaders[path] = loader;

    /// <summary>The resource at the path as a T, or null when there is none (or it is of another type).</summary>
    public T Load<T>(string path) where T : class
    {
        if (loaded.TryGetValue(path, out var r)) return r as T;
        if (!loaders.Remove(path, out var loader)) return null;
        r = loader();
        loaded[path] = r;
        return r as T;
    }

    public bool Contains(string path) => loaded.ContainsKey(path) || loaders.ContainsKey(path);
}
