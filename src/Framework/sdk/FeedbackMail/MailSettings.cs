using System.Text.Json;
using TowerRun.Engine.Platform;

namespace tavik.sdk.FeedbackMail;

/// <summary>
/// The feedback mail account, a deployment value of the settings file:
/// <c>"mail": { "host": "...", "port": 587, "account": "...", "password": "...", "recipient": "..." }</c>.
/// The password is kept only in memory and never appears in a log line or in <see cref="ToString"/>.
/// </summary>
public sealed class MailSettings
{
    public const string Key = "mail";
    /// <summary>Mail submission with STARTTLS.</summary>
    public const int SubmissionPort = 587;

    public string Host { get; set; }
    public int Port { get; set; } = SubmissionPort;
    /// <summary>The sender's address, also the user name at the mail server.</summary>
    public string Account { get; set; }
    public string Password { get; set; }
    public string Recipient { get; set; }

    public bool IsComplete => !string.IsNullOrEmpty(Host) && !string.IsNullOrEmpty(Account) && !string.IsNullOrEmpty(Password) && !string.IsNullOrEmpty(Recipient);

    public override string ToString() => $"mail {Account} -> {Recipient} via {Host}:{Port}";

    internal void Read(JsonElement value, string path, DebugLog log)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            log.Error($"Setting \"{Key}\" in {path} must be an object with host, port, account, password and recipient; feedback mail is not set up.");
            return;
        }
        foreach (var p in value.EnumerateObject())
        {
            switch (p.Name)
            {
                case "host": Host = Text(p); break;
                case "account": Account = Text(p); break;
                case "password": Password = Text(p); break;
                case "recipient": Recipient = Text(p); break;
                case "port":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int port) && port is > 0 and <= 65535) Port = port;
                    else log.Error($"Setting \"{Key}.port\" in {path} must be a port number; using {SubmissionPort}.");
                    break;
                default:
                    log.Warning($"Unknown setting \"{Key}.{p.Name}\" in {path}; ignored.");
                    break;
            }
        }
        if (!IsComplete) log.Warning($"Setting \"{Key}\" in {path} lacks host, account, password or recipient; feedback mail is not set up.");

        string Text(JsonProperty p)
        {
            if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
            // The value itself is not repeated: it may be the password.
            log.Error($"Setting \"{Key}.{p.Name}\" in {path} must be text; ignored.");
            return null;
        }
    }
}
