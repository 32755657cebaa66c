using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Runner;

/// <summary>The run bar's flag image in the chosen cube skin's look.</summary>
public sealed class GameBarFlag : Component
{
    /// <summary>One sprite per cube skin, in shop order.</summary>
    public List<Sprite> flagImg = new();

    protected override void OnEnabled()
    {
        int index = App.Preferences.GetInt(PrefKeys.SkinIndex, 1) - 1;
        var image = GetComponent<Image>();
        if (image != null && index >= 0 && index < flagImg.Count) image.Sprite = flagImg[index];
    }
}
