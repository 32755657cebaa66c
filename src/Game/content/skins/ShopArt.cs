using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content.Skins;

/// <summary>
/// The pictures of the shop and the reward boxes, painted once per app: cell looks of each item (normal and
/// selected: "f_k"/"fx_k" for cube skins, "pq_k"/"pt_k" for characters) and item pictures ("s_k", "r_k").
/// A cube skin shows its own face texture, a character its colours and accessory. Each is painted when first drawn.
/// </summary>
public static class ShopArt
{
    public const int CellWidth = 200, CellHeight = 160;
    /// <summary>The reference size of a cell (its texture is painted at half this).</summary>
    public static readonly Vector2 CellSize = new(2f * CellWidth, 2f * CellHeight);
    static readonly Color Card = Color.Hex("#F3F5F8");
    static readonly Color CardSelected = Color.Hex("#E6F9EC");
    static readonly Color Ring = Color.Hex("#2DC653");

    public static string CellName(ItemType type, int index, bool selected) =>
        (type == ItemType.Skin ? (selected ? "fx_" : "f_") : (selected ? "pt_" : "pq_")) + index;

    /// <summary>The picture name the reward boxes look up: "s_" + number for cube skins, "r_" + number for characters.</summary>
    public static string PictureName(ItemType type, int index) => (type == ItemType.Skin ? "s_" : "r_") + index;

    /// <summary>The cell looks of one category, entry k − 1 for item k.</summary>
    public static List<Sprite> CellLooks(App app, ItemType type, bool selected)
    {
        var list = new List<Sprite>();
        for (int n = 1; n <= SkinView.ItemCount; n++)
        {
            int k = n; // the painting runs later: each closure keeps its own item
            string name = CellName(type, k, selected);
            Ensure(app, name, () => PaintCell(app, type, k, selected, name));
            list.Add(Sprite.FromTexture(name, TexturePath(name), CellSize));
        }
        return list;
    }

    /// <summary>The pictures of every item of both categories.</summary>
    public static List<Sprite> Pictures(App app)
    {
        var list = new List<Sprite>();
        foreach (var type in new[] { ItemType.Skin, ItemType.Role })
            for (int n = 1; n <= SkinView.ItemCount; n++)
            {
                int k = n;
                string name = PictureName(type, k);
                Ensure(app, name, () =>
                {
                    var c = new PixelCanvas(128, 128, Color.Clear);
                    PaintItem(app, c, type, k, 4, 4, 120);
                    return c.ToTexture(TexturePath(name));
                });
                list.Add(Sprite.FromTexture(name, TexturePath(name), new Vector2(256f)));
            }
        return list;
    }

    static string TexturePath(string name) => "shop/" + name;

    // Painted when first drawn (the renderer looks there after the procedural textures): building a scene that
    // only might show a picture costs nothing.
    static void Ensure(App app, string name, Func<TextureData> paint)
    {
        string path = TexturePath(name);
        if (!app.Resources.Contains(path)) app.Resources.RegisterLoader(path, paint);
    }

    static TextureData PaintCell(App app, ItemType type, int k, bool selected, string name)
    {
        var c = new PixelCanvas(CellWidth, CellHeight, Color.Clear);
        if (selected)
        {
            c.RoundedRect(0, 0, CellWidth, CellHeight, 24, Ring);
            c.RoundedRect(7, 7, CellWidth - 14, CellHeight - 14, 18, CardSelected);
        }
        else c.RoundedRect(0, 0, CellWidth, CellHeight, 24, Card);
        // The art sits high; the lower strip is for the lock and price.
        PaintItem(app, c, type, k, (CellWidth - 108) / 2, 8, 108);
        return c.ToTexture(TexturePath(name));
    }

    static void PaintItem(App app, PixelCanvas c, ItemType type, int k, int x, int y, int s)
    {
        if (type == ItemType.Role) CharacterPortraits.Paint(c, k, x, y, s);
        else PaintCube(c, app.Textures.Get(ContentTextures.CubeSkin(k)), k, x, y, s);
    }

    /// <summary>Cube skin <paramref name="k"/> as the shop pictures it, alone on a clear square (the program's icon is skin 1).</summary>
    public static TextureData CubePicture(int k, int size)
    {
        var c = new PixelCanvas(size, size, Color.Clear);
        int margin = size / 16;
        PaintCube(c, ContentTextures.SkinFace(k), k, margin, margin, size - 2 * margin);
        return c.ToTexture("icon/skin" + k);
    }

    // The skin's face with a darker side and bottom, so it reads as a block.
    static void PaintCube(PixelCanvas c, TextureData face, int k, int x, int y, int s)
    {
        int side = s / 9, f = s - side;
        var body = SkinTable.Colors[k - 1];
        c.Rect(x + side, y + side, f, f, body.Scaled(0.6f));
        c.Rect(x + side, y + f, f, side, body.Scaled(0.5f));
        if (face == null)
        {
            c.Rect(x, y, f, f, body);
            return;
        }
        for (int j = 0; j < f; j++)
            for (int i = 0; i < f; i++)
            {
                int u = i * face.Width / f, v = j * face.Height / f, p = (v * face.Width + u) * 4;
                var px = face.Pixels;
                c.Set(x + i, y + j, new Color(px[p] / 255f, px[p + 1] / 255f, px[p + 2] / 255f, px[p + 3] / 255f));
            }
    }
}
