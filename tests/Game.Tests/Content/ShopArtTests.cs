/*
 * Loads the shop's images for one item type and checks that names match their item numbers and
 * that no two images share the same pixels. Normal cells, selected cells and pictures all go
 * through one set, so a repeat between those groups fails as well as one within them.
 */
using TowerRun.Engine.Rendering;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Content;

public sealed class ShopArtTests
{
    [Theory]
    [InlineData(ItemType.Skin)]
    [InlineData(ItemType.Role)]
    public void Every_item_has_its_own_cell_looks_and_picture(ItemType type)
    {
        using var game = GameTestApp.Start(scene: null);
        var normal = ShopArt.CellLooks(game.App, type, false);
        var selected = ShopArt.CellLooks(game.App, type, true);
        // Pictures come in one list for both types; filtering by prefix keeps their order, so item
        // k is at index k − 1.
        var pictures = ShopArt.Pictures(game.App).FindAll(s => s.Name.StartsWith(type == ItemType.Skin ? "s_" : "r_"));
        var seen = new HashSet<string>();
        for (int k = 1; k <= SkinView.ItemCount; k++)
        {
            Assert.Equal(ShopArt.CellName(type, k, false), normal[k - 1].Name);
            Assert.Equal(ShopArt.PictureName(type, k), pictures[k - 1].Name);
            foreach (var sprite in new[] { normal[k - 1], selected[k - 1], pictures[k - 1] })
            {
                var pixels = game.App.Resources.Load<TextureData>(sprite.TexturePath);
                Assert.NotNull(pixels);
                // Arrays compare by reference, so the pixels become a string that the set can
                // compare by content.
                Assert.True(seen.Add(Convert.ToBase64String(pixels.Pixels)), $"{sprite.Name} looks like another item's picture");
            }
        }
    }
}
