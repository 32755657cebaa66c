using TowerRun.Engine.Core;

namespace tavik.sdk.Clients;

/// <summary>How the desktop ad network answers, so every callback path can be seen (<c>--ads ok|nofill|fail</c>).</summary>
public enum AdNetworkMode { Ok, NoFill, Fail }

/// <summary>Makes the outside clients of an app that nobody put in first: the game registers its stand-ins.</summary>
public interface ISdkClientFactory
{
    AdMediationClient CreateAds(App app, AdNetworkMode mode);
    AttributionClient CreateAttribution(App app);
    SocialNetworkClient CreateSocialNetwork(AttributionClient attribution);
    GamesServiceClient CreateGames(App app);
    ReviewClient CreateReview(App app);
}

/// <summary>
/// The outside clients of one app. Each is made on first use by the registered <see cref="Factory"/> unless a test
/// (or the program) put another one in first, before the SDK manager starts.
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

    /// <summary>Where the clients nobody put in come from.</summary>
    public ISdkClientFactory Factory { get; set; }

    ISdkClientFactory Make => Factory ?? throw new InvalidOperationException("No SDK clients are registered for this app: the game installs its own before the SDK starts.");

    public AdMediationClient Ads { get => ads ??= Make.CreateAds(App.Current, AdMode); set => ads = value; }
    public AttributionClient Attribution { get => attribution ??= Make.CreateAttribution(App.Current); set => attribution = value; }
    public SocialNetworkClient SocialNetwork { get => socialNetwork ??= Make.CreateSocialNetwork(Attribution); set => socialNetwork = value; }
    public GamesServiceClient Games { get => games ??= Make.CreateGames(App.Current); set => games = value; }
    public ReviewClient Review { get => review ??= Make.CreateReview(App.Current); set => review = value; }
}
