using System.Text.Json;
using TowerRun.Engine.Core;

namespace tavik;

/// <summary>The packaged per-platform configuration, read once per app on first use.</summary>
public static class Config
{
    sealed class Loaded { public IDConfig id; }
    static readonly AppStatic<Loaded> loaded = new();

    public const string IDConfigFile = "IDConfig_Android.json";

    /// <summary>The parsed file; null when it is missing, empty or malformed (every lookup then answers as for a missing key).</summary>
    public static IDConfig ID => loaded.GetOrCreate(Load).id;

    static Loaded Load()
    {
        try
        {
            return new Loaded { id = IDConfig.Create(IDConfigFile) };
        }
        catch (JsonException e)
        {
            // A broken packaged file must not stop the app: the services that need its keys stay off.
            App.Current.Log.Error($"{IDConfigFile} is not valid JSON ({e.Message}); running without per-platform configuration.");
            return new Loaded();
        }
    }
}
