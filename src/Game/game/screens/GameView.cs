using System.Globalization;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game;

/// <summary>
/// The screen over a freshly loaded level: before the run the home controls, from the first touch the in-run display.
/// Its <see cref="gold"/> is the working gold total while the level scene is loaded.
/// </summary>
public sealed class GameView : Component
{
    /// <summary>Bottom group of home controls; while it shows, the first touch starts the run.</summary>
    public SceneObject buttom;
    public Text goldTxt;
    public int gold;

    protected override void OnEnabled()
    {
        gold = App.Preferences.GetInt(PrefKeys.gold, 0);
        ShowGold();
    }

    /// <summary>Switches to the in-run display.</summary>
    public void StartGame() => buttom?.SetActive(false);

    /// <summary>A collected coin reached the counter.</summary>
    public void addCoin()
    {
        gold++;
        ShowGold();
    }

    void ShowGold()
    {
        if (goldTxt != null) goldTxt.Value = gold.ToString(CultureInfo.InvariantCulture);
    }
}
