/*
 * Builds tracks, finish stairs and single pieces from level data, then inspects the resulting
 * scene objects by name, child order, position and texture. Each test starts its own TestApp and
 * installs the content assets before building, so texture names can be looked up in that app's
 * registry. Two tests share one small level with a gap and a plank; the others use shipped levels,
 * single pieces or a short track with a corner. Names such as "Row", "Void" and "Straight0" are
 * what the lookups and counts rest on, so renaming them in the builders breaks these tests.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class PropsTests
{
    static readonly string LevelsDir = Path.Combine(AppContext.BaseDirectory, "assets", LevelLoader.FolderName);

    /// <summary>
    /// Inactive children are walked too, so a part that starts switched off, like the ring's second
    /// child, is checked as well. A material without a texture passes.
    /// </summary>
    static void AssertTexturesResolve(App app, SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Material.Texture != null)
                Assert.True(app.Textures.Get(r.Material.Texture) != null, $"'{r.SceneObject.Name}' uses unregistered texture '{r.Material.Texture}'");
    }

    [Theory, MemberData(nameof(LevelSetTests.AllLevels), MemberType = typeof(LevelSetTests))]
    public void A_level_builds_its_track_and_staircase_with_every_texture_registered(int n)
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);
        var loaded = LevelLoader.Load(LevelsDir, n, t.App.Log);
        // The runner's track surface lies at y −0.5; everything follows its parent down.
        var world = SceneObject.Create("World", null, new System.Numerics.Vector3(0f, -0.5f, 0f));

        // The track, the steps and the finish block all read the same layout and hang under the
        // same parent, so the heights asserted below are world heights that include the parent's
        // −0.5.
        TrackProps.Build(world.Transform, loaded.Level, loaded.Layout);
        for (int i = 0; i < loaded.Layout.Steps.Count; i++) FinishProps.Step(world.Transform, loaded.Layout.Steps[i], i, loaded.Layout.Steps.Count, loaded.Layout.Steps[i].Multiplier);
        FinishProps.Block(world.Transform, loaded.Layout.FinishBlock);

        AssertTexturesResolve(t.App, world);
        var block = world.Transform.Find("Finish");
        // The body is centred on half its height above the lowered ground: a block 11 high would
        // have its centre at −0.5 + 5.5 = 5.
        Assert.Equal(-0.5f + loaded.Layout.FinishBlock.Height / 2f, block.Find("Body").Position.Y, 3);
        Assert.Equal(-0.5f, world.Transform.Find("Track/Straight0").Position.Y, 3);
        // Steps are found by the bare number, without the "x" that the layout puts in front of it
        // in a label.
        Assert.NotNull(world.Transform.Find("20"));
        Assert.NotNull(world.Transform.Find("2"));
    }

    /// <summary>
    /// One straight of 20 with a gap over 5 to 7 and a plank over 10 to 13. The braces after track
    /// and pieces add to lists that LevelFile has already made. Each call returns a new level, so a
    /// test may alter its pieces; the plank must stay at index 1 for the test that does so.
    /// </summary>
    static LevelFile HoleAndHalfPlank() => new LevelFile
    {
        track = { TrackSegment.Run(20f) },
        pieces =
        {
            new Piece { kind = PieceKind.Gap, distance = 5f, length = 2f },
            new Piece { kind = PieceKind.Plank, distance = 10f, length = 3f, speed = 1.4f, pauseTime = 0.5f, plankStart = "Up", isHalf = true, showHalf = "left" },
        },
        finish = new FinishStairs(),
    };

    [Fact]
    public void Gaps_leave_a_hole_over_the_void_and_half_planks_leave_the_other_half_as_track()
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);
        var level = HoleAndHalfPlank();
        var world = new SceneObject("World");
        // The level has a single run, so the first child is that straight, and a row's local Z can
        // be compared with the piece distances directly.
        var straight = TrackProps.Build(world.Transform, level, new TrackLayout(level)).Transform.GetChild(0);

        var rows = new List<float>();
        int voids = 0, halves = 0;
        for (int i = 0; i < straight.ChildCount; i++)
        {
            var c = straight.GetChild(i);
            if (c.SceneObject.Name == "Row") rows.Add(c.LocalPosition.Z);
            if (c.SceneObject.Name == "Void") voids++;
            // The plank shows its left half, so the half that remains as track must lie on the
            // right, at positive X.
            if (c.SceneObject.Name == "Half") { halves++; Assert.True(c.LocalPosition.X > 0f); }
        }
        // The bounds are exclusive, so a row lying exactly on an edge would pass here; the row
        // count below catches it.
        Assert.DoesNotContain(rows, z => z > 5f && z < 7f);
        Assert.DoesNotContain(rows, z => z > 10f && z < 13f);
        // One row per unit of length: 20 less 2 for the gap and 3 for the plank leaves 15. The
        // track beside the half plank is named "Half" and so is not counted as a row.
        Assert.Equal(20 - 2 - 3, rows.Count);
        // The gap and the plank's hole have one void each, and the remaining half is one object
        // although the plank is 3 long.
        Assert.Equal(2, voids);
        Assert.Equal(1, halves);
    }

    [Fact]
    public void Every_piece_of_the_shipped_levels_has_a_look_except_gaps()
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);
        var root = new SceneObject("Root").Transform;
        var cube = SkinTable.TrackCubeMaterial(SkinTable.Build().Find(1));
        var seen = new HashSet<string>();
        for (int n = 1; n <= LevelSetTests.LevelCount; n++)
            foreach (var p in LevelLoader.Load(LevelsDir, n, t.App.Log).Level.pieces)
            {
                // Only the first piece of each kind is built; later ones of the same kind are
                // skipped, whatever their other settings.
                if (!seen.Add(p.kind)) continue;
                var o = PieceProps.Build(root, p, cube);
                // Comparing the two conditions fails both ways: when a gap gets an object, and
                // when another kind gets none.
                Assert.True((o == null) == (p.kind == PieceKind.Gap), p.kind);
            }
        // A kind listed in PieceKind.All that no shipped level uses makes this fail, so a new kind
        // also needs a level that contains it.
        Assert.Equal(PieceKind.All.Length, seen.Count);
        AssertTexturesResolve(t.App, root.SceneObject);
    }

    [Fact]
    public void Pieces_have_the_parts_their_components_drive()
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);
        var root = new SceneObject("Root").Transform;
        var skin = SkinTable.Build().Find(1);

        var stack = PieceProps.Cube(root, 3, SkinTable.TrackCubeMaterial(skin));
        // A stack of 3 has just two children, and the second sits 2 units up, which makes it the
        // third cube counted from the ground.
        Assert.Equal(2, stack.Transform.ChildCount);
        Assert.Equal(new System.Numerics.Vector3(0f, 2f, 0f), stack.Transform.GetChild(1).LocalPosition);

        // A wall of 2 by 3 has its six cells and one further child, seven in all.
        Assert.Equal(2 * 3 + 1, PieceProps.Wall(root, 2, 3).Transform.ChildCount);
        Assert.Equal(6, PieceProps.Slider(root).Transform.Find("Target").ChildCount);
        Assert.NotNull(PieceProps.Spinner(root, 4f, 1).Transform.Find("Bar"));

        var planks = PieceProps.Planks(root, 3f, isHalf: true);
        Assert.Equal(2, planks.Transform.ChildCount);
        Assert.Equal("Plank", planks.Transform.GetChild(0).GetChild(0).SceneObject.Name);

        var flag = PieceProps.Flag(root);
        Assert.NotNull(flag.Transform.Find("qigan"));
        Assert.NotNull(flag.Transform.Find("qizi/Cloth"));

        var coin = PieceProps.Coin(root);
        var magnet = PieceProps.Magnet(root);
        // Thirty steps give the spinning parts time to turn away from their starting rotation. The
        // magnet turns only its "Shape" child, so its root must still be unrotated.
        t.Step(30);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, coin.Transform.Find("Spin").LocalRotation);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, magnet.Transform.Find("Shape").LocalRotation);
        Assert.Equal(System.Numerics.Quaternion.Identity, magnet.Transform.LocalRotation);

        var ring = PieceProps.Ring(root);
        // The ring's children are told apart by index: the first starts active and the second
        // inactive, so their order matters.
        Assert.True(ring.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(ring.Transform.GetChild(1).SceneObject.ActiveSelf);

        foreach (var o in new[] { PieceProps.Coin(root), PieceProps.Magnet(root), PieceProps.SpeedPad(root) }) AssertTexturesResolve(t.App, o);
        AssertTexturesResolve(t.App, root.SceneObject);
    }
    // The checker runs on through a corner: one row per unit of the centre line, alternating, the first unlike the
    // straight's last row.
    [Theory]
    [InlineData(TrackSegment.Right)]
    [InlineData(TrackSegment.Left)]
    public void A_corner_carries_the_checker_of_the_straights_on(string side)
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);
        var level = new LevelFile { track = { TrackSegment.Run(12f), TrackSegment.Corner(side), TrackSegment.Run(12f) } };
        var track = TrackProps.Build(null, level, new TrackLayout(level)).Transform;
        var straight = track.Find("Straight0");
        string lastRow = null;
        // The last "Row" in child order is taken as the one next to the corner, which holds only
        // while the straight's rows are added from start to end.
        for (int i = 0; i < straight.ChildCount; i++)
            if (straight.GetChild(i).SceneObject.Name == "Row") lastRow = straight.GetChild(i).SceneObject.GetComponent<MeshRenderer>().Material.Texture;
        var corner = track.Find("Corner0");
        var rows = new List<string>();
        for (int k = 0; k < corner.ChildCount; k++)
            rows.Add(corner.GetChild(k).Find("Tile").SceneObject.GetComponent<MeshRenderer>().Material.Texture);
        // The cast drops any fraction of the corner's length, so a row is expected for each whole
        // unit. Each child of the corner must hold a "Tile", or the lookup above fails first.
        Assert.Equal((int)TrackLayout.CornerLength, rows.Count);
        Assert.NotEqual(lastRow, rows[0]);
        for (int k = 1; k < rows.Count; k++) Assert.NotEqual(rows[k - 1], rows[k]);
        // Without this check a missing texture alternating with a real one would still pass the
        // comparison of neighbours.
        Assert.All(rows, r => Assert.NotNull(r));
    }

    // Seen from the side or far off, nothing hangs under the track: the void of a gap or a plank's hole goes no deeper
    // than the underside, and a plank sunk into its hole is hidden until it rises above the void's floor.
    [Fact]
    public void Nothing_of_a_hole_or_a_sunk_plank_hangs_below_the_track()
    {
        using var t = TestApp.Start();
        GameContentAssets.Install(t.App);
        // The gap and plank of the test above, the plank resting sunk.
        var level = HoleAndHalfPlank();
        // Turns the shared half plank into a full-width one that starts down, before the layout
        // and the track are built from the level.
        level.pieces[1].isHalf = false;
        level.pieces[1].showHalf = null;
        level.pieces[1].plankStart = "Down";
        var layout = new TrackLayout(level);
        var track = TrackProps.Build(null, level, layout);
        foreach (var r in track.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.LocalToWorld;
            // Lowest point of a unit cube under any rotation and scale: the second column holds
            // the Y parts of its three axes, and half the sum of their sizes is its half-height.
            // An upright cube scaled to 0.2 high reaches 0.1 below its centre.
            float bottom = m.Translation.Y - (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)) * 0.5f;
            Assert.True(bottom >= -TrackProps.Depth - 1e-3f, $"'{r.SceneObject.Name}' reaches {bottom} under the track");
        }
        // The plank is built only after the track has been measured, since its sunken parts would
        // otherwise be counted among the track's renderers.
        var plank = PieceBuilder.Build(track.Transform, layout, level.pieces[1]);
        var looks = plank.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        t.Step();
        Assert.All(looks, r => Assert.False(r.Enabled, $"'{r.SceneObject.Name}' shows while sunk"));
        // Down at −1.4 with speed 1.4: it settles there for two seconds, pauses half a second and rises for one.
        t.StepSeconds(3.6f);
        Assert.All(looks, r => Assert.True(r.Enabled, $"'{r.SceneObject.Name}' hidden once risen"));
    }
}
