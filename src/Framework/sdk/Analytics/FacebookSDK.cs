
/*
 * Activates the app through the current client at start-up and on each resume. If the client is
 * not initialised yet, Init runs first and activation waits for its callback.
 */
namespace tavik.sdk.Analytics;

/// <summary>A lifecycle-only analytics adapter: tells the social network each time the app is activated.</summary>
public sealed class FacebookSDK : SDKBase
{
    static SocialNetworkClient Client => SdkClients.Current.SocialNetwork;

    public override void OnInit()
    {
        var client = Client;
        if (client.IsInitialized)
        {
            client.ActivateApp();
            return;
        }
        App.Log.Info("FacebookSDK init");
        client.Init(() =>
        {
            App.Log.Info("FacebookSDK ActivateApp");
            client.ActivateApp();
        });
    }

    public override void OnResume()
    {
        var client = Client;
        // Covers a resume that finds the client still uninitialised: Init is requested again and
        // activates on completion.
        if (client.IsInitialized) client.ActivateApp();
        else client.Init(client.ActivateApp);
    }
}
