using System.Globalization;
using tavik;
using TowerRun.Game.Clients;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Content;

/// <summary>Puts the game's content into an app: the scenes in build order and the settings the game reads.</summary>
public static class GameContent
{
    /// <summary>Level scenes "1" to this number; the level picking produces no higher number.</summary>
    public const int LevelCount = 37;
    public const string SkinScene = "Skin";

    /// <summary>Registers the level scenes (build position k holds level k + 1), then the shop scene.</summary>
    public static void Install(App app, GameSettings settings)
    {
        GameSettings.Current = settings;
        TavikUtil.Crypto.SetKey(settings.CipherKey);
        GameHost.Current = FrameworkHost.Instance;
        DesktopClients.Register();
        // Servers see the install's random identifier only.
        app.Device.UniqueIdentifier ??= tavik.sdk.Clients.SdkClients.Current.Attribution.GetInstallId();
        GameContentAssets.Install(app);
        for (int n = 1; n <= LevelCount; n++)
        {
            int level = n;
            app.Scenes.Register(level.ToString(CultureInfo.InvariantCulture), _ => LevelSceneBuilder.Build(level));
        }
        app.Scenes.Register(SkinScene, _ => SkinSceneLayout.Build());
        tavik.test.TestScenes.Register(app);
        PopupTemplates.Register(app);
    }
}
