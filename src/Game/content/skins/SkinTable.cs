using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Content.Skins;

/// <summary>The eight cube skins: strong colours, each face bevelled with its own pattern; trails in the same colour.</summary>
public static class SkinTable
{
    public static readonly Color[] Colors =
    {
        Color.Hex("#FF9F1C"), Color.Hex("#2EC4B6"), Color.Hex("#9B5DE5"), Color.Hex("#F15BB5"),
        Color.Hex("#A7C957"), Color.Hex("#00BBF9"), Color.Hex("#FEE440"), Color.Hex("#3D405B"),
    };

    /// <summary>Cubes lying on the track show the skin a little darker, so the tower stands out.</summary>
    public const float TrackBrightness = 0.85f;

    public static SkinInfo Build()
    {
        var info = new SkinInfo();
        for (int i = 1; i <= Colors.Length; i++)
        {
            string texture = ContentTextures.CubeSkin(i);
            var c = Colors[i - 1];
            // The dark skin's neon edges glow a little so they read against its body.
            float glow = i == 8 ? 0.25f : 0f;
            info.skin.Add(new Skin
            {
                index = i,
                colorLine = (i == 8 ? Color.Hex("#35F2FF") : c).WithAlpha(0.85f),
                material = new Material("skin" + i, Color.White) { Texture = texture, Emission = glow },
                skinMaterial = new Material("skin" + i + "_preview", Color.White) { Texture = texture, Emission = glow + 0.1f },
            });
        }
        return info;
    }

    /// <summary>The material of a track cube ("TowerBuild") for a skin: its in-play material at <see cref="TrackBrightness"/>.</summary>
    public static Material TrackCubeMaterial(Skin skin)
    {
        var m = skin.material.Clone();
        m.Name += "_track";
        m.Color = m.Color.Scaled(TrackBrightness);
        return m;
    }

    public static void Install(App app) => app.Resources.Register(SkinInfo.ResourceName, Build());
}
