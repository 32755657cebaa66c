/*
 * Checks two things that vary with the level group: the scenery built beside a track and the
 * choice of the group itself. The scenery test builds each group's look along a real level with
 * corners and measures every renderer against the underside of the track. The group test reads the
 * group for levels 1 to 30 on fresh preferences, then changes the preferences to reach the other
 * rule.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class SceneryTests
{
    static readonly string LevelsDir = Path.Combine(AppContext.BaseDirectory, "assets", LevelLoader.FolderName);

    /// <summary>
    /// Highest world point of a unit mesh, taken as its bounding box under any rotation. A capsule
    /// is 2 units tall instead of 1, so its half-extent is 1; using it for the X and Z axes as well
    /// can only overstate the top.
    /// </summary>
    static float Top(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        float half = (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)) * (r.Mesh == PrimitiveMesh.Capsule ? 1f : 0.5f);
        return m.Translation.Y + half;
    }

    // From the camera above the track, a piece wholly under the track's underside can hide nothing that lies on the
    // track: every look's scenery, on a level with turns, stays under it, with textures that resolve and no part in
    // the renderer's shadow search.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryLooksSceneryLiesUnderTheTrack(int group)
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);
        var loaded = LevelLoader.Load(LevelsDir, 20, t.App.Log);
        Assert.NotEmpty(loaded.Layout.Corners);
        var scenery = Scenery.Build(null, loaded.Layout, LevelLook.ForGroup(group));
        var parts = scenery.GetComponentsInChildren<MeshRenderer>();
        // At least one piece for every 30 units of track, so a 90-unit track needs three. This
        // also keeps the loop below from passing on an empty list.
        Assert.True(parts.Count() >= loaded.Layout.TrackLength / 30f, $"{parts.Count()} pieces along {loaded.Layout.TrackLength} m");
        float underside = TrackPieces.Surface - TrackProps.Depth;
        foreach (var r in parts)
        {
            Assert.True(Top(r) < underside, $"'{r.SceneObject.Name}' reaches {Top(r)}, above the underside {underside}");
            Assert.False(r.ReceivesShadows);
            Assert.False(r.CastsShadow);
            if (r.Material.Texture != null) Assert.NotNull(t.App.Textures.Get(r.Material.Texture));
        }
    }

    [Fact]
    public void TheLevelGroupFollowsTheOrderedLevelsThenThePickersGroup()
    {
        using var t = TestApp.Start();
        var p = t.App.Preferences;
        // ToArray reads the groups at once, before the preferences change below. Levels come in
        // sixes: level 6 is in group 0, level 7 in group 1 and level 30 in group 4.
        int[] groups = Enumerable.Range(1, 30).Select(n => LevelGroup.Of(p, n, 30)).ToArray();
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 1 }, groups[..7]);
        Assert.Equal(4, groups[^1]);
        Assert.Equal(Enumerable.Range(0, 5).SelectMany(g => Enumerable.Repeat(g, 6)), groups);
        // With the total index past the 30 ordered levels the stored group decides: level 25 gives
        // 2 here, where the order alone gives 4. A stored 9 is held to the last group.
        p.SetInt(PrefKeys.TotalIndex, 36);
        p.SetInt(PrefKeys.levelBg, 2);
        Assert.Equal(2, LevelGroup.Of(p, 25, 30));
        p.SetInt(PrefKeys.levelBg, 9);
        Assert.Equal(LevelGroup.Count - 1, LevelGroup.Of(p, 25, 30));
    }
}
