using System.Numerics;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Game;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>A level's track and scenery drawn merged by the real renderer: the same picture as each part drawn alone, with the moving pieces still moving over it.</summary>
[Collection(nameof(GameWindow))]
public class MergedGeometryTests
{
    // Past the level's fading overlay, the runner running.
    const int Frames = 150;

    static bool IsOrange((float R, float G, float B) c) => c.R > c.B + 60 && c.G > c.B + 30;

    // The look scene of a run on a straight, with its static groups merged, or with their markers taken off first (every part drawn alone, as before merging).
    static (Screenshot Shot, int Merged, int Renderers) Shoot(string look, bool merged)
    {
        using var w = GameWindow.OpenGame(LookScenes.Prefix + look);
        if (!merged)
            foreach (var root in w.App.Scenes.ActiveScene.Roots)
                foreach (var marker in root.GetComponentsInChildren<StaticGeometry>()) Component.Destroy(marker);
        w.Step(Frames - 1);
        var shot = w.Shoot();
        return (shot, w.Renderer.World.MergedDrawn, w.Renderer.World.VisibleCount);
    }

    [SkippableTheory]
    [InlineData("straight")]  // meadow: checker rows, edges, hills
    [InlineData("gap")]       // the void's walls and floor
    [InlineData("right")]     // a corner's wedges
    [InlineData("night")]     // textured city blocks
    public void MergedTrackAndSceneryDrawTheSamePictureAsEachPartAlone(string look)
    {
        var (alone, noneMerged, aloneRenderers) = Shoot(look, merged: false);
        var (merged, drawn, mergedRenderers) = Shoot(look, merged: true);
        using (alone)
        using (merged)
        {
            Assert.Equal(0, noneMerged);
            Assert.True(drawn > 0, "nothing was drawn merged");
            Assert.True(mergedRenderers < aloneRenderers, $"{mergedRenderers} parts still drawn one by one, as many as before merging");
            int worst = 0, differing = 0;
            for (int y = 0; y < alone.Height; y += 2)
                for (int x = 0; x < alone.Width; x += 2)
                {
                    var a = alone.At(x, y, radius: 0);
                    var b = merged.At(x, y, radius: 0);
                    int d = (int)MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
                    worst = Math.Max(worst, d);
                    if (d > 2) differing++;
                }
            // Rounding inside the rasteriser may move an edge pixel; no area may change.
            Assert.True(differing <= 20, $"{differing} pixels differ by more than 2 (worst {worst})");
        }
    }

    [SkippableFact]
    public void PiecesThatMoveStillMoveOverTheMergedTrack()
    {
        using var w = GameWindow.OpenGame(LookScenes.Prefix + "straight");
        w.Step(Frames - 1);
        var runner = PlayerController.instance.Transform;
        var camera = Camera.Main(w.App);
        (int X, int Y) Pixel(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return ((int)p.X, GameWindow.Height - 1 - (int)p.Y);
        }
        // A cube of our own 8 m ahead on the left of the track, then moved to the right.
        var ahead = runner.Position + runner.Forward * 8f + new Vector3(0f, 0.5f, 0f);
        var cube = new SceneObject("Mover");
        cube.Transform.Rotation = runner.Rotation;
        cube.Transform.Position = ahead - runner.Right * 1.5f;
        cube.AddComponent(new MeshRenderer(PrimitiveMesh.Cube, new Material("mover", TowerRun.Engine.Core.Color.Hex("#FF9F1C"))));
        var left = Pixel(cube.Transform.Position);
        var right = Pixel(ahead + runner.Right * 1.5f);
        using (var before = w.Shoot())
        {
            Assert.True(IsOrange(before.At(left.X, left.Y)), $"the cube on the left is {before.At(left.X, left.Y)}");
            Assert.False(IsOrange(before.At(right.X, right.Y)), $"the track on the right is {before.At(right.X, right.Y)}");
        }
        cube.Transform.Position = ahead + runner.Right * 1.5f;
        // Shot before the next frame moves the runner and its camera.
        left = Pixel(ahead - runner.Right * 1.5f);
        right = Pixel(cube.Transform.Position);
        using (var after = w.Shoot())
        {
            Assert.True(IsOrange(after.At(right.X, right.Y)), $"the moved cube on the right is {after.At(right.X, right.Y)}");
            Assert.False(IsOrange(after.At(left.X, left.Y)), $"where the cube was is {after.At(left.X, left.Y)}");
        }
        // The tower runs on over the merged track: its cube under the character shows where the camera now puts it.
        var tower = TowerBuilder.instance.Transform;
        var (tx, ty) = Pixel(tower.GetChild(tower.ChildCount - 1).Position);
        using var later = w.Shoot();
        Assert.True(IsOrange(later.At(tx, ty)), $"the tower's top cube at ({tx},{ty}) is {later.At(tx, ty)}");
    }
}
