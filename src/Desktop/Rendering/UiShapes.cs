using Raylib_cs;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The UI's plain rectangles, circles and rounded rectangles with a shader of their own that samples no texture:
/// circles and rounded corners are cut by their distance from a disc's centre, worked out per pixel. Under software
/// GL a texture fetch is most of what a UI pixel costs. Draws in the current frame (the UI pass's item matrix).
/// </summary>
public sealed class UiShapes : IDisposable
{
    public Shader Shader { get; }

    // Raylib's own vertex shader hands on the coordinates and the colour.
    public UiShapes() => Shader = Raylib.LoadShaderFromMemory(null, Fragment);

    // Texture coordinates at or above zero are solid (raylib's own shapes bring 0..1); below, they are a place on the
    // unit disc centred on (Disc, Disc), whose coverage falls off over one pixel at its edge.
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord + vec2(2.0));
            float disc = clamp((1.0 - d) / max(fwidth(d), 1e-4) + 0.5, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * (fragTexCoord.x < 0.0 ? disc : 1.0));
        }
        """;

    /// <summary>The disc's centre in texture coordinates (the shader's <c>vec2(2.0)</c>, negated).</summary>
    const float Disc = -2f;

    /// <summary>A plain rectangle.</summary>
    public static void Fill(Rectangle r, Color color) => Quad(r, 0f, 0f, 0f, 0f, color);

    /// <summary>A filled ellipse in a rectangle.</summary>
    public static void Ellipse(Rectangle r, Color color) => Quad(r, Disc - 1f, Disc - 1f, Disc + 1f, Disc + 1f, color);

    /// <summary>
    /// A rounded rectangle as nine quads: four corners cut from the disc and the plain parts between them; without
    /// its centre, only the rim a corner's radius wide.
    /// </summary>
    public static void RoundedRectangle(Rectangle r, float radius, Color color, bool fillCenter = true)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        if (radius < 0.5f) { Fill(r, color); return; }
        float x0 = r.X, x1 = r.X + radius, x2 = r.X + r.Width - radius, y0 = r.Y, y1 = r.Y + radius, y2 = r.Y + r.Height - radius;
        // Each corner is a quarter of the disc, the rectangle's corner at the disc's outer corner.
        Quad(new Rectangle(x0, y0, radius, radius), Disc - 1f, Disc - 1f, Disc, Disc, color);
        Quad(new Rectangle(x2, y0, radius, radius), Disc, Disc - 1f, Disc + 1f, Disc, color);
        Quad(new Rectangle(x0, y2, radius, radius), Disc - 1f, Disc, Disc, Disc + 1f, color);
        Quad(new Rectangle(x2, y2, radius, radius), Disc, Disc, Disc + 1f, Disc + 1f, color);
        // The middle column full height (or only its ends), then the two side strips between the corners.
        if (fillCenter) Fill(new Rectangle(x1, y0, x2 - x1, r.Height), color);
        else
        {
            Fill(new Rectangle(x1, y0, x2 - x1, radius), color);
            Fill(new Rectangle(x1, y2, x2 - x1, radius), color);
        }
        Fill(new Rectangle(x0, y1, radius, y2 - y1), color);
        Fill(new Rectangle(x2, y1, radius, y2 - y1), color);
    }

    // One quad, its texture coordinates running from (u0, v0) at the top left to (u1, v1) at the bottom right; on the
    // default texture, so the shapes share a draw call with raylib's own.
    static void Quad(Rectangle r, float u0, float v0, float u1, float v1, Color c)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(r.X, r.Y + r.Height);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(r.X + r.Width, r.Y);
        // Raylib's lines and triangles set no coordinates of their own and take the last ones: make those solid.
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
