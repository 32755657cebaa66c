using TowerRun.Engine.Core;

namespace tavik;

/// <summary>The packaged per-platform configuration, read once per app on first use.</summary>
public static class Config
{
    sealed class Loaded { public IDConfig id; }
    static readonly AppStatic<Loaded> loaded = new();

    public const string IDConfigFile = "IDConfig_Android.json";

    /// <summary>
    /// The parsed file; null when it is missing, empty, too large or no regular file (every lookup then answers as
    /// for a missing key). A file that is not JSON of the configuration's shape throws <see cref="JsonException"/>
    /// to every caller: callers catch it, log it and go on without the configuration.
    /// </summary>
    public static IDConfig ID => loaded.GetOrCreate(Load).id;

    static Loaded Load() => new() { id = IDConfig.Create(IDConfigFile) };
}
