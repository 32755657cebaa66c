namespace TowerRun.Tools.PromoServer;

/// <summary>One promoted app: its id at the server, its name, its colour in the generated pictures.</summary>
public sealed record PromoApp(string Id, string Name, byte R, byte G, byte B);

/// <summary>What the server answers: the apps and the answer's status. Tests change it to see refused and odd answers.</summary>
public sealed class PromoCatalog
{
    public const int Success = 20000;

    public List<PromoApp> Apps { get; } = new()
    {
        new("101", "Stack Jumper", 235, 87, 87),
        new("102", "Color Roll", 72, 160, 235),
        new("103", "Tiny Farm", 96, 190, 110),
    };

    /// <summary>The answer's status; anything but <see cref="Success"/> is a refusal.</summary>
    public int Status { get; set; } = Success;
    public string Message { get; set; } = "ok";
    /// <summary>The promotion's own switch: 0 turns it off.</summary>
    public int PromotionStatus { get; set; } = 1;
    /// <summary>The picture names by screen shape: tablets, classic phones, tall phones.</summary>
    public List<string> Backgrounds { get; } = new() { "IPad.jpg", "IPhoneSE.jpg", "IPhoneX.jpg" };
    /// <summary>When set, the list request answers this HTTP status with no body.</summary>
    public int? FailWithHttpStatus { get; set; }
    /// <summary>When set, the list answer's body is exactly this text.</summary>
    public string RawListBody { get; set; }
    /// <summary>The store page of an app; by default a page of this server, so a tap opens something real.</summary>
    public Func<string, PromoApp, string> StoreUrl { get; set; } = (baseUrl, app) => $"{baseUrl}/store/{Uri.EscapeDataString(app.Id)}";
}
