using tavik;
using TowerRun.Game.Clients;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Support;

/// <summary>
/// A bare test app (no game content) whose file cipher has the default key and whose SDK clients are the desktop
/// stand-ins, as the game hands them over at start.
/// </summary>
public static class FrameworkTestApp
{
    public static TestApp Start(string dataDirectory = null, Action<AppOptions> configure = null) => WithKey(TestApp.Start(dataDirectory, configure));

    public static TestApp Relaunch(TestApp test, Action<AppOptions> configure = null) => WithKey(test.Relaunch(configure));

    static TestApp WithKey(TestApp test)
    {
        TavikUtil.Crypto.SetKey(GameSettings.DefaultCipherKey);
        DesktopClients.Register();
        return test;
    }
}
