/*
 * Holds the renderer's ViewProjection to the engine's Camera, so that what is drawn lands where
 * WorldToScreenPoint puts it. CameraAt starts a test app with one main camera, and each test
 * builds a ViewProjection from that camera with its own far limit. The tests compare projected
 * pixels, check the screen's directions without relying on the engine's projection, and try sphere
 * culling at the edges of the view.
 */
using System.Numerics;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Rendering;

public class ViewProjectionTests
{
    /// <summary>
    /// The app is started before the scene object is made and handed back with the camera, because
    /// the caller must dispose it.
    /// </summary>
    static (TestApp App, Camera Camera) CameraAt(Vector3 position, Vector3 euler, int width = 540, int height = 960)
    {
        var t = TestApp.Start();
        t.App.Device.SetScreenSize(width, height);
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return (t, o.AddComponent(new Camera { FieldOfView = 55f }));
    }

    /// <summary>
    /// The first two rows leave the camera unturned, so an error there is one of scale or offset;
    /// the others add turns about two and then three axes, which also brings out a wrong rotation
    /// order.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        // camera position, camera angles, world point
        { Vector3.Zero, Vector3.Zero, new Vector3(3f, 0f, 10f) },
        { Vector3.Zero, Vector3.Zero, new Vector3(-2f, 1.5f, 6f) },
        { new Vector3(2.5f, 46f, -14f), new Vector3(32f, -8f, 0f), new Vector3(1.6f, 0.5f, 23.5f) },
        { new Vector3(0f, 8f, -10f), new Vector3(30f, 20f, 5f), new Vector3(-1f, 2f, 12f) },
    };

    [Theory, MemberData(nameof(Points))]
    public void PlacesPointsWhereTheEngineCameraSaysTheyAre(Vector3 eye, Vector3 angles, Vector3 world)
    {
        var (t, camera) = CameraAt(eye, angles);
        using (t)
        {
            // The far limit of 1000 lies well beyond all the points, so it plays no part in the
            // comparison.
            var view = new ViewProjection(camera, camera.Aspect, 1000f);
            var gpu = view.ToViewport(world, t.App.Device.ScreenWidth, t.App.Device.ScreenHeight);
            var engine = camera.WorldToScreenPoint(world);
            Assert.Equal(engine.X, gpu.X, 0.05f);
            Assert.Equal(engine.Y, gpu.Y, 0.05f);
        }
    }

    [Fact]
    public void RightOfTheCameraIsRightOnTheScreen()
    {
        var (t, camera) = CameraAt(Vector3.Zero, Vector3.Zero);
        using (t)
        {
            var view = new ViewProjection(camera, camera.Aspect, 1000f);
            Assert.True(view.ToViewport(new Vector3(2f, 0f, 10f), 540, 960).X > 270f + 50f);
            // The centre of a 540 × 960 screen is (270, 480). A point above the camera's axis must
            // land higher than 480, so y counts upward from the bottom.
            Assert.True(view.ToViewport(new Vector3(0f, 2f, 10f), 540, 960).Y > 480f + 50f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -5f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, 0f, 0.5f, true)]      // around the eye, reaching past the near plane
    [InlineData(40f, 0f, 10f, 0.5f, false)]   // far to the right
    [InlineData(0f, 0f, 200f, 0.5f, false)]   // past the far limit
    [InlineData(0f, 0f, 149.8f, 0.5f, true)]
    public void CullsWhatTheCameraCannotSee(float x, float y, float z, float radius, bool visible)
    {
        var (t, camera) = CameraAt(Vector3.Zero, Vector3.Zero);
        using (t)
        {
            // With the limit at 150, a sphere at 149.8 of radius 0.5 spans 149.3 to 150.3 and
            // still counts as visible, while one at 200 starts at 199.5 and does not.
            var view = new ViewProjection(camera, camera.Aspect, 150f);
            Assert.Equal(visible, view.SphereVisible(new Vector3(x, y, z), radius));
        }
    }
}
