using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace TowerRun.Game.Clients;

/// <summary>
/// The desktop attribution client: every event, with its parameters, the app's clock time and the install
/// identifier, becomes one line of "analytics.jsonl" in the persistent data folder.
/// </summary>
public sealed class JsonLinesAttribution : AttributionClient
{
    public const string FileName = "analytics.jsonl";
    public const string InstallIdFile = "install_id.txt";

    readonly App app;
    readonly JsonLinesFile file;
    string installId;
    string appId;
    bool initialized;

    public JsonLinesAttribution(App app)
    {
        this.app = app;
        file = new JsonLinesFile(System.IO.Path.Combine(app.Folders.PersistentDataPath, FileName), app.Log);
    }

    public JsonLinesFile File => file;
    public bool IsInitialized => initialized;

    // Writing the file needs no key, and a service key is never written out in the clear.
    public override void SetDeveloperKey(string key) { }

    public override void SetAppId(string appId) => this.appId = appId;

    public override void Init(string devKey, string callbackObjectName) => initialized = !string.IsNullOrEmpty(devKey);

    public override void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Write("attribution", eventName, eventValues);

    /// <summary>Appends one event line from any source of this install (the social-network client shares the file).</summary>
    public void Write(string source, string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        string id = GetInstallId();
        file.Append(w =>
        {
            w.WriteString("time", app.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("source", source);
            w.WriteString("event", eventName ?? string.Empty);
            w.WriteStartObject("params");
            if (eventValues != null)
                foreach (var pair in eventValues) w.WriteString(pair.Key ?? string.Empty, pair.Value);
            w.WriteEndObject();
            w.WriteString("installId", id);
            if (appId != null) w.WriteString("appId", appId);
        });
    }

    /// <summary>Made once per install and kept in the persistent folder; a damaged file is set aside and a new one made.</summary>
    public override string GetInstallId()
    {
        if (installId != null) return installId;
        string path = System.IO.Path.Combine(app.Folders.PersistentDataPath, InstallIdFile);
        if (System.IO.File.Exists(path))
        {
            try
            {
                string text = ReadIdentifier(path);
                if (Guid.TryParseExact(text, "N", out _)) return installId = text;
                string aside = AtomicFile.MoveAside(path, app.Clock.Now);
                app.Log.Warning($"{InstallIdFile} did not hold an install identifier; {AtomicFile.MovedAsideText(path, aside)}; a new identifier is made.");
                if (aside == null) return installId = Guid.NewGuid().ToString("N");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                app.Log.Warning($"{InstallIdFile} cannot be read ({e.Message}); this run uses a new identifier.");
                return installId = Guid.NewGuid().ToString("N");
            }
        }
        installId = Guid.NewGuid().ToString("N");
        try
        {
            // Made once and never changed: it may wait for the next commit like the other records.
            app.Saves.Write(path, System.Text.Encoding.ASCII.GetBytes(installId), SaveKind.Stats);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Warning($"{InstallIdFile} cannot be written ({e.Message}); the identifier lasts for this run only.");
        }
        return installId;
    }

    /// <summary>The file's text, trimmed; null when it is too long to hold an identifier or is no regular file.</summary>
    static string ReadIdentifier(string path)
    {
        try
        {
            return System.Text.Encoding.UTF8.GetString(LimitedFile.ReadAllBytes(path, 64)).TrimStart('\uFEFF').Trim();
        }
        catch (FileRejectedException)
        {
            return null;
        }
    }
}

/// <summary>The desktop social-network client: initialises at once; each app activation is a line of the analytics file.</summary>
public sealed class LocalSocialNetwork : SocialNetworkClient
{
    readonly AttributionClient attribution;
    bool initialized;

    public LocalSocialNetwork(AttributionClient attribution) => this.attribution = attribution;

    public override bool IsInitialized => initialized;

    public override void Init(Action onInitComplete)
    {
        initialized = true;
        onInitComplete?.Invoke();
    }

    public override void ActivateApp()
    {
        var none = new Dictionary<string, string>();
        if (attribution is JsonLinesAttribution lines) lines.Write("social", "activate_app", none);
        else attribution.SendEvent("activate_app", none);
    }
}
