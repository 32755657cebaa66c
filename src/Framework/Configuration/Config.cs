using System.Text.Json;
using TowerRun.Engine.Core;

namespace tavik.Configuration;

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

    sealed class Reported { }
    static readonly AppStatic<Reported> reported = new();

    /// <summary>
    /// For callers that go on without the configuration: <see cref="ID"/>, or null when the file is malformed, which
    /// is then logged once per app.
    /// </summary>
    public static IDConfig IDOrNull
    {
        get
        {
            try
            {
                return ID;
            }
            catch (JsonException e)
            {
                if (reported.Value == null)
                {
                    reported.Value = new Reported();
                    App.Current.Log.Error($"{IDConfigFile} is not valid JSON for the configuration ({e.Message}); going on without per-platform configuration.");
                }
                return null;
            }
        }
    }
}
