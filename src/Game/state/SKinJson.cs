namespace TowerRun.Game.State;

/// <summary>One ownership entry. <see cref="isUnlock"/> is true while the item is still locked.</summary>
public class SKinJson
{
    /// <summary>1 for a cube skin, 0 for a character.</summary>
    public int skinType;
    /// <summary>The item's number in the shop, from 1.</summary>
    public int itemIndex;
    public bool isUnlock;

    public SKinJson(int skinType, int itemIndex, bool isUnlock)
    {
        this.skinType = skinType;
        this.itemIndex = itemIndex;
        this.isUnlock = isUnlock;
    }
}
