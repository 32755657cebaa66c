using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Screens;

/// <summary>
/// One cell of the shop's item lists. Its image shows the item's look, with the locked badge and the equipped mark
/// over it. The cell's button taps it: a click without a drag, or the confirm key where the keys' focus is, so a
/// drag across the cells still pages the list.
/// </summary>
public sealed class ItemInfo : Component
{
    public ItemType itemType;
    /// <summary>Item number, 1 to 8.</summary>
    public int itemIndex;
    /// <summary>True while the item is locked (copied from the save when the shop opens).</summary>
    public bool isUnlock;
    public SceneObject lockBadge, equippedMark;

    Image image;
    Image Image => image ??= SceneObject.GetComponent<Image>();

    /// <summary>A cell without children only keeps a page's spacing; every pass over the cells skips it.</summary>
    public static bool IsPlaceholder(Transform cell) => cell.ChildCount == 0;

    /// <summary>Shows the selected or the normal look of the item; a category without looks leaves the image.</summary>
    public void UpdateState(bool isSelect)
    {
        var shop = SkinView.instance;
        if (!shop.IsAlive() || Image == null) return;
        var looks = itemType == ItemType.Skin ? (isSelect ? shop.fx : shop.f) : (isSelect ? shop.pt : shop.pq);
        if (looks == null || looks.Count == 0 || itemIndex < 1 || itemIndex > looks.Count) return;
        Image.Sprite = looks[itemIndex - 1];
    }

    /// <summary>The cell's tap handler.</summary>
    public void Tap()
    {
        var shop = SkinView.instance;
        if (shop.IsAlive()) shop.OnTouchItem(this);
    }
}
