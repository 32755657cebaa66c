/*
 * Checks the skin table both as an installed resource and as built directly. Skins are looked up
 * by numbers from 1 to 8, and each one must have its own trail colour and two separate materials
 * that share a texture.
 */
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class SkinTableTests
{
    [Fact]
    public void The_skin_table_resource_holds_eight_distinct_skins_with_their_textures()
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);

        var info = t.App.Resources.Load<SkinInfo>(SkinInfo.ResourceName);
        Assert.NotNull(info);
        Assert.Equal(8, info.skin.Count);
        var colours = new HashSet<TowerRun.Engine.Core.Color>();
        for (int k = 1; k <= 8; k++)
        {
            var s = info.Find(k);
            Assert.NotNull(s);
            Assert.True(colours.Add(s.colorLine), $"skin {k} repeats a trail colour");
            Assert.NotNull(s.material);
            Assert.NotNull(s.skinMaterial);
            // Two instances are required, so that changing one material's colour leaves the other
            // as it was.
            Assert.NotSame(s.material, s.skinMaterial);
            Assert.NotNull(t.App.Textures.Get(s.material.Texture));
            Assert.Equal(s.material.Texture, s.skinMaterial.Texture);
        }
        Assert.Null(info.Find(9));
    }

    [Fact]
    public void Track_cubes_show_the_skin_at_85_percent_without_touching_the_tower_material()
    {
        var skin = SkinTable.Build().Find(3);
        var track = SkinTable.TrackCubeMaterial(skin);
        Assert.Equal(0.85f, track.Color.R, 3);
        // The skin's own material must stay at full brightness after the call; darkening it in
        // place instead of on a copy would dim it wherever the skin is used.
        Assert.Equal(1f, skin.material.Color.R);
        Assert.Equal(skin.material.Texture, track.Texture);
    }
}
