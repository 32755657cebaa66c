using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// Draws a frame into the window: the sky across the whole window (so a wide or tall window shows it beside the
/// picture instead of black bars), the 3D world inside the 9:16 game area, then the UI canvases on top. It reads
/// the scene and never changes it.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    readonly TextureCache textures = new();
    readonly WorldPass world;
    readonly UiPass ui;

    /// <summary>The game area in the window; the host sets it before each frame.</summary>
    public Letterbox Viewport { get; set; } = Letterbox.Fit(540, 960);
    public WorldPass World => world;
    public UiPass Ui => ui;

    public RaylibRenderer()
    {
        world = new WorldPass(textures);
        ui = new UiPass(textures);
    }

    public void Render(App app)
    {
        app.CheckMainThread("The renderer");
        var box = Viewport;
        Raylib.BeginDrawing();
        // Software GL clears far faster than it fills: the clear paints the sky below the horizon.
        Raylib.ClearBackground(ToRaylib(SceneLook.Horizon));
        world.Collect(app);
        var camera = world.WorldCamera();
        ViewProjection view = default;
        if (camera != null) view = new ViewProjection(camera, (float)box.Width / box.Height, world.Look.FogEnd);
        DrawSky(box, camera, view);
        Rlgl.DrawRenderBatchActive();
        if (camera != null)
        {
            Rlgl.Viewport(box.X, Raylib.GetRenderHeight() - box.Y - box.Height, box.Width, box.Height);
            world.Draw(app, view);
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        ui.Draw(app, box);
        Raylib.EndDrawing();
    }

    // The sky runs from the camera's background colour at the top down to the horizon colour at its horizon line,
    // across the whole window; above the game area it is the top colour.
    void DrawSky(Letterbox box, Camera camera, in ViewProjection view)
    {
        float horizon = box.Height;
        if (camera != null)
        {
            var forward = camera.Transform.Forward;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var far = view.Eye + Vector3.Normalize(flat) * (world.Look.FogEnd * 0.9f);
                float fromBottom = view.ToViewport(far, box.Width, box.Height).Y;
                horizon = Math.Clamp(box.Height - fromBottom, box.Height * 0.1f, box.Height);
            }
        }
        var top = camera != null ? UiPass.ToRaylib(camera.Background) : ToRaylib(SceneLook.SkyTop);
        var bottom = ToRaylib(SceneLook.Horizon);
        int width = Raylib.GetScreenWidth();
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, width, box.Y, top);
        Raylib.DrawRectangleGradientV(0, box.Y, width, (int)horizon, top, bottom);
    }

    static Raylib_cs.Color ToRaylib(Vector3 c) => new((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)255);

    public void Dispose()
    {
        ui.Dispose();
        world.Dispose();
        textures.Dispose();
    }
}
