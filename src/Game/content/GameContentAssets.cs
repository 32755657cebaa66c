using TowerRun.Engine.Core;

namespace TowerRun.Game.Content;

/// <summary>
/// Registers the shared content of every scene: the procedural textures (in <see cref="App.Textures"/>), the skin
/// table "SkinInfo" and the effect templates under "effects/" (in <see cref="App.Resources"/>). Sound clips need no
/// registration: "Sounds/{name}" loads assets/Sounds/{name}.wav.
/// </summary>
public static class GameContentAssets
{
    public static void Install(App app)
    {
        ContentTextures.Install(app);
        SkinTable.Install(app);
        EffectTemplates.Install(app);
    }
}
