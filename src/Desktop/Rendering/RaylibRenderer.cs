using System.Numerics;
using System.Runtime.InteropServices;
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
    readonly Shader flat;

    /// <summary>The game area in the window; the host sets it before each frame.</summary>
    public Letterbox Viewport { get; set; } = Letterbox.Fit(540, 960);
    public WorldPass World => world;
    public UiPass Ui => ui;

    public RaylibRenderer()
    {
        world = new WorldPass(textures);
        ui = new UiPass(textures);
        flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        ReleaseShaderCompiler();
    }

    // Every shader is compiled above: Mesa then frees its GLSL compiler's built-in functions (about 6 MB; they come back
    // should another shader be compiled). raylib's GL loader holds the entry point but raylib does not wrap it, so its
    // pointer is read from the loader's exported table; a raylib that exports none skips this.
    static unsafe void ReleaseShaderCompiler()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_glReleaseShaderCompiler", out var entry))
            return;
        var release = *(delegate* unmanaged<void>*)entry;
        if (release != null) release();
    }

    // The sky's colours as they are, neither textured nor blended: it is the biggest fill of the frame, and software GL
    // pays for a texture fetch and a blend on every pixel of it. Raylib's own vertex shader hands on the colour.
    const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public void Render(App app)
    {
        app.CheckMainThread("The renderer");
        var box = Viewport;
        Raylib.BeginDrawing();
        // Software GL clears far faster than it fills: the clear paints the ground (or the sky) below the horizon, bars
        // beside the picture included.
        world.Collect(app);
        var camera = world.WorldCamera();
        var horizon = camera != null ? UiPass.ToRaylib(camera.Horizon) : ToRaylib(SceneLook.Horizon);
        bool ground = camera != null && camera.Ground.A > 0f;
        Raylib.ClearBackground(ground ? UiPass.ToRaylib(camera.Ground) : horizon);
        ViewProjection view = default;
        if (camera != null)
        {
            view = new ViewProjection(camera, (float)box.Width / box.Height, world.Look.FogEnd);
            world.Look = world.Look with { FogColor = new Vector3(camera.Horizon.R, camera.Horizon.G, camera.Horizon.B) };
        }
        DrawSky(box, camera, view, horizon);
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
    void DrawSky(Letterbox box, Camera camera, in ViewProjection view, Raylib_cs.Color bottom)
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
        int width = Raylib.GetScreenWidth();
        Raylib.BeginShaderMode(flat);
        Rlgl.DisableColorBlend();
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, width, box.Y, top);
        Raylib.DrawRectangleGradientV(0, box.Y, width, (int)horizon, top, bottom);
        if (camera != null && camera.Ground.A > 0f)
        {
            // The ground under the horizon is the clear colour (filling it would cost a pass over half the screen); a
            // narrow band blends the horizon into it.
            var ground = UiPass.ToRaylib(camera.Ground);
            int band = Math.Min(box.Height / GroundBlend, box.Height - (int)horizon);
            Raylib.DrawRectangleGradientV(0, box.Y + (int)horizon, width, band, bottom, ground);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        if (camera is { Stars: true }) DrawStars(box, horizon);
    }

    // The band blending the horizon into the ground: this share of the view's height.
    const int GroundBlend = 12;

    // Fixed places over the upper sky, so the same frame always shows the same stars.
    static readonly Vector2[] StarPlaces =
    {
        new(0.08f, 0.10f), new(0.21f, 0.34f), new(0.33f, 0.07f), new(0.46f, 0.22f), new(0.58f, 0.05f), new(0.67f, 0.30f),
        new(0.79f, 0.13f), new(0.91f, 0.27f), new(0.15f, 0.52f), new(0.52f, 0.47f), new(0.86f, 0.55f), new(0.40f, 0.62f),
    };

    static void DrawStars(Letterbox box, float horizon)
    {
        var star = new Raylib_cs.Color((byte)255, (byte)250, (byte)220, (byte)230);
        float radius = MathF.Max(1f, box.Height / 480f);
        for (int i = 0; i < StarPlaces.Length; i++)
            Raylib.DrawCircleV(new Vector2(box.X + StarPlaces[i].X * box.Width, box.Y + StarPlaces[i].Y * horizon), radius * (1f + (i % 3) * 0.35f), star);
    }

    static Raylib_cs.Color ToRaylib(Vector3 c) => new((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)255);

    public void Dispose()
    {
        ui.Dispose();
        world.Dispose();
        Raylib.UnloadShader(flat);
        textures.Dispose();
    }
}
