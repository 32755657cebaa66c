using TowerRun.Engine.Core;

namespace TowerRun.Game.Clients;

/// <summary>How the desktop ad network answers, so every callback path can be seen (<c>--ads ok|nofill|fail</c>).</summary>
public enum AdNetworkMode { Ok, NoFill, Fail }

/// <summary>
/// The outside clients of one app. Each is made on first use: the desktop stand-ins unless a test (or the program)
/// put another one in first, before the SDK manager starts.
/// </summary>
public sealed class SdkClients
{
    static readonly AppStatic<SdkClients> slot = new();

    /// <summary>The clients of the current app.</summary>
    public static SdkClients Current => slot.GetOrCreate(static () => new SdkClients());

    AdMediationClient ads;
    AttributionClient attribution;
    SocialNetworkClient socialNetwork;
    GamesServiceClient games;
    ReviewClient review;

    public AdNetworkMode AdMode { get; set; } = AdNetworkMode.Ok;

    public AdMediationClient Ads { get => ads ??= new DesktopAdNetwork(App.Current, AdMode); set => ads = value; }
    public AttributionClient Attribution { get => attribution ??= new JsonLinesAttribution(App.Current); set => attribution = value; }
    public SocialNetworkClient SocialNetwork { get => socialNetwork ??= new LocalSocialNetwork(Attribution); set => socialNetwork = value; }
    public GamesServiceClient Games { get => games ??= new LocalGamesService(App.Current); set => games = value; }
    public ReviewClient Review { get => review ??= new ReviewOverlayClient(App.Current); set => review = value; }
}
