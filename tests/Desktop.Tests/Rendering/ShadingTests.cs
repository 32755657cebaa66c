using System.Numerics;
using TowerRun.Desktop.Rendering;

namespace TowerRun.Desktop.Tests.Rendering;

public class ShadingTests
{
    static float Shade(Vector3 light, Vector3 normal) =>
        SceneLook.Default.Ambient + SceneLook.Default.Diffuse * MathF.Max(0f, Vector3.Dot(normal, -light));

    // Camera headings as the runner's yaw after turns: right, left, back, and an odd angle while circling.
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    [InlineData(37f)]
    public void ACubeShowsTheSameThreeFaceShadesOnEveryHeading(float yaw)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var forward0 = Vector3.Normalize(new Vector3(0f, -0.5f, 1f));
        var forward = Vector3.Transform(forward0, turn);
        var light0 = SceneLook.Default.LightFor(forward0);
        var light = SceneLook.Default.LightFor(forward);
        // The faces the camera sees: the one towards it, the top, and the sides, turned with the heading.
        foreach (var face in new[] { -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX })
            Assert.Equal(Shade(light0, face), Shade(light, Vector3.Transform(face, turn)), 4);
        // Three distinct shades, as the art asks.
        float front = Shade(light0, -Vector3.UnitZ), top = Shade(light0, Vector3.UnitY), side = Shade(light0, Vector3.UnitX);
        Assert.True(MathF.Abs(front - top) > 0.05f && MathF.Abs(top - side) > 0.05f && MathF.Abs(front - side) > 0.05f, $"{front} {top} {side}");
    }

    static Bounds Box(float x, float y0, float y1, float z, bool casts, float half = 0.5f) =>
        new(new Vector3(x - half, y0, z - half), new Vector3(x + half, y1, z + half), casts);

    static readonly Bounds Track = new(new Vector3(-2.5f, -0.5f, -10f), new Vector3(2.5f, 0f, 300f), false);

    public static TheoryData<string, Bounds[], float[]> Scenes => new()
    {
        // what, boxes (the track first), ground under each box (NaN: no blob)
        { "a three-cube tower: only the bottom cube", [Track, Box(0, 0, 1, 5, true), Box(0, 1, 2, 5, true), Box(0, 2, 3, 5, true)], [float.NaN, 0f, float.NaN, float.NaN] },
        { "a coin floating over the track", [Track, Box(1, 0.5f, 1f, 40, true, 0.4f)], [float.NaN, 0f] },
        { "a cube over the void beyond the track", [Track, Box(0, 0, 1, 320, true)], [float.NaN, float.NaN] },
        { "a cube standing on a wall (not a caster)", [Track, Box(-1, 0, 2, 60, false), Box(-1, 2, 3, 60, true)], [float.NaN, float.NaN, 2f] },
        { "two towers side by side keep their own blobs", [Track, Box(-1, 0, 1, 80, true), Box(0, 0, 1, 80, true), Box(0, 1, 2, 80, true)], [float.NaN, 0f, 0f, float.NaN] },
    };

    [Theory, MemberData(nameof(Scenes))]
    public void OneBlobUnderEachObjectOnTheTrackAndNoneInsideAStack(string what, Bounds[] boxes, float[] grounds)
    {
        var list = new List<Bounds>(boxes);
        var grid = new ShadowGrid();
        grid.Build(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].CastsShadow) continue;
            float ground = grid.GroundBelow(list, i, out bool stacked);
            float got = stacked || float.IsNegativeInfinity(ground) ? float.NaN : ground;
            Assert.True(float.IsNaN(grounds[i]) ? float.IsNaN(got) : MathF.Abs(got - grounds[i]) < 1e-4f, $"{what}: box {i} blob at {got}, expected {grounds[i]}");
        }
    }

    // A track with a gap from z 10 to 12 (the void far below) and a trail point 0.05 over the track surface.
    [Theory]
    [InlineData(5f, true)]
    [InlineData(11f, false)]
    [InlineData(13f, true)]
    public void ATrailOnTheTrackHasGroundUnderItExceptOverAGap(float z, bool ground)
    {
        var boxes = new List<Bounds>
        {
            new(new Vector3(-2.5f, -1f, 0f), new Vector3(2.5f, -0.5f, 10f), false),
            new(new Vector3(-2.5f, -1f, 12f), new Vector3(2.5f, -0.5f, 30f), false),
            new(new Vector3(-2.5f, -3f, 10f), new Vector3(2.5f, -2.8f, 12f), false),
        };
        var grid = new ShadowGrid();
        grid.Build(boxes);
        Assert.Equal(ground, grid.HasSurfaceUnder(boxes, new Vector3(0.3f, -0.45f, z), 0.3f, 0.05f));
    }

    [Fact]
    public void ATrailThroughAQuickSwerveIsSmoothedNotStepped()
    {
        // Forward in one point, sideways in the next, as frames and physics steps alternate.
        var raw = new TowerRun.Engine.Effects.TrailPoint[8];
        for (int i = 0; i < raw.Length; i++) raw[i] = new(new Vector3((i / 2) * 0.4f, -0.45f, ((i + 1) / 2) * 0.4f), i);
        for (int i = 1; i < raw.Length - 2; i++)
        {
            var a = TrailStrips.Smoothed(raw, i) - TrailStrips.Smoothed(raw, i - 1);
            var b = TrailStrips.Smoothed(raw, i + 1) - TrailStrips.Smoothed(raw, i);
            // Raw steps turn 90 degrees at every point; the smoothed path bends by well under that.
            Assert.True(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)) > 0.5f, $"bend at point {i}");
        }
    }
}
