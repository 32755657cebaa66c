using tavik.sdk.Clients;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Clients;

/// <summary>The desktop stand-ins of the outside clients, with the same calls and events the adapters use.</summary>
public sealed class DesktopClients : ISdkClientFactory
{
    public static readonly DesktopClients Instance = new();

    /// <summary>Makes the stand-ins the current app's clients, unless something else is already registered.</summary>
    public static void Register() => SdkClients.Current.Factory ??= Instance;

    public AdMediationClient CreateAds(App app, AdNetworkMode mode) => new DesktopAdNetwork(app, mode);
    public AttributionClient CreateAttribution(App app) => new JsonLinesAttribution(app);
    public SocialNetworkClient CreateSocialNetwork(AttributionClient attribution) => new LocalSocialNetwork(attribution);
    public GamesServiceClient CreateGames(App app) => new LocalGamesService(app);
    public ReviewClient CreateReview(App app) => new ReviewOverlayClient(app);
}
