using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using tavik;

namespace TowerRun.Game.Runner;

/// <summary>How the runner's components reach the scene's manager, home screen, sound player and chosen skin.</summary>
static class RunnerLinks
{
    /// <summary>The scene's sound player, held by the game manager (null while there is none).</summary>
    public static AudioManager Audio()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() ? gm.audioManager : null;
    }

    /// <summary>The home screen of the scene (null while there is none).</summary>
    public static GameView HomeScreen()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() && gm.gameView.IsAlive() ? gm.gameView.GetComponent<GameView>() : null;
    }

    /// <summary>The main camera, kept in <paramref name="cached"/> until it is destroyed (a scene search otherwise).</summary>
    public static Camera MainCamera(App app, ref Camera cached)
    {
        if (!cached.IsAlive()) cached = Camera.Main(app);
        return cached;
    }

    /// <summary>The camera rig on the main camera (null while there is none).</summary>
    public static CameraManager CameraRig()
    {
        var cam = Camera.Main(App.Current);
        return cam != null ? cam.GetComponent<CameraManager>() : null;
    }

    /// <summary>Gives the mesh on the component's object the chosen skin's material; without an entry the mesh keeps its own.</summary>
    public static void DressInChosenSkin(Component c)
    {
        var skin = ChosenSkin(c.App);
        var mesh = c.GetComponent<MeshRenderer>();
        if (skin?.material != null && mesh != null) mesh.Material = skin.material;
    }

    /// <summary>The skin entry chosen by "SkinIndex" (default 1), or null when the table has none.</summary>
    public static Skin ChosenSkin(App app)
    {
        var table = app.Resources.Load<SkinInfo>("SkinInfo");
        if (table?.skin == null) return null;
        int index = app.Preferences.GetInt(PrefKeys.SkinIndex, 1);
        for (int i = 0; i < table.skin.Count; i++)
            if (table.skin[i] != null && table.skin[i].index == index) return table.skin[i];
        return null;
    }
}
