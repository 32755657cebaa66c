using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Skins;

/// <summary>One cube skin's look.</summary>
public sealed class Skin
{
    /// <summary>Skin number, matched against "SkinIndex" or a shop cell's <c>itemIndex</c>.</summary>
    public int index;
    /// <summary>Colour of the runner's trail for this skin.</summary>
    public Color colorLine;
    /// <summary>Material of the tower's cubes in play.</summary>
    public Material material;
    /// <summary>Material of the shop's preview cube.</summary>
    public Material skinMaterial;
}

/// <summary>The skin table, loaded by the resource name "SkinInfo".</summary>
public sealed class SkinInfo
{
    public const string ResourceName = "SkinInfo";

    public List<Skin> skin = new();

    /// <summary>The entry whose <see cref="Skin.index"/> is the given number, or null.</summary>
    public Skin Find(int index)
    {
        for (int i = 0; i < skin.Count; i++)
            if (skin[i].index == index) return skin[i];
        return null;
    }
}
