using System.Numerics;
using Raylib_cs;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// Our lit shader: one directional light plus ambient, optional texture, colour, emission and unlit flag, and fog
/// toward the horizon colour. One program takes these per instance of a primitive (<see cref="ForInstances"/>), the
/// other per vertex of a merged mesh placed by one model matrix (<see cref="ForMergedMeshes"/>); both shade alike.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // The light is worked out per vertex: surfaces are flat-faced boxes (the same light at every corner of a face) or
    // small rounded parts, and software GL pays for every value handed from the vertices to each pixel.
    const string Light = """
        uniform vec3 lightDirection;
        uniform vec3 lightTerms;   // diffuse, ambient
        float light(vec3 normal, vec2 params)   // emission, unlit
        {
            if (params.y >= 0.5) return 1.0;
            float facing = max(dot(normalize(normal), -lightDirection), 0.0);
            return mix(lightTerms.y + lightTerms.x * facing, 1.0, clamp(params.x, 0.0, 1.0));
        }

        """;

    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        in vec4 instanceParams;   // emission, unlit, texture tiling
        uniform mat4 viewProjection;
        uniform vec3 eyePosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragLight;
        out float fragDistance;
        """ + Light + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // The cofactor matrix keeps normals right under non-uniform scale (it is the inverse transpose up to scale).
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragLight = light(cofactor * vertexNormal, instanceParams.xy);
            fragTexCoord = vertexTexCoord * instanceParams.z;
            fragColor = instanceColor;
            fragDistance = distance(world.xyz, eyePosition);
            gl_Position = viewProjection * world;
        }
        """;

    // A merged mesh carries what an instance carries, worked into its vertices: the texture coordinate already
    // tiled, the normal turned by the part's own cofactor matrix, the colour (in the tangent slot) and the
    // emission and unlit flag (in the second texture coordinate).
    const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 viewProjection;
        uniform mat4 model;
        uniform vec3 eyePosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragLight;
        out float fragDistance;
        """ + Light + """
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragLight = light(cofactor * vertexNormal, vertexTexCoord2);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexTangent;
            fragDistance = distance(world.xyz, eyePosition);
            gl_Position = viewProjection * world;
        }
        """;

    // Most surfaces are plain colours and get a program without the texture fetch, the dearest step of a software
    // rasteriser's pixel: a branch on a uniform would still run the fetch (and both sides) for every pixel.
    static string Fragment(bool textured) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragLight;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = {{(textured ? "texture(texture0, fragTexCoord) * fragColor" : "fragColor")}};
            float fog = clamp((fragDistance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fog), base.a);
        }
        """;

    /// <summary>One compiled program and where its inputs are.</summary>
    sealed class Program : IDisposable
    {
        public readonly Shader Shader;
        public readonly int TransformAttribute, ColorAttribute, ParamsAttribute;
        public readonly int ViewProjection, Model, Eye, LightDirection, LightTerms, FogColor, FogRange, Sampler;

        public Program(string vertex, bool textured)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, Fragment(textured));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
            TransformAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            ColorAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
            ParamsAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceParams");
            ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
            Model = Raylib.GetShaderLocation(Shader, "model");
            Eye = Raylib.GetShaderLocation(Shader, "eyePosition");
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightTerms = Raylib.GetShaderLocation(Shader, "lightTerms");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Sampler = Raylib.GetShaderLocation(Shader, "texture0");
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    readonly Program plain, textured;
    Program bound;

    /// <summary>Where the bound program takes the instance attributes (<see cref="SetTexture"/> binds it).</summary>
    public int TransformAttribute => bound.TransformAttribute;
    public int ColorAttribute => bound.ColorAttribute;
    public int ParamsAttribute => bound.ParamsAttribute;

    public static LitShader ForInstances() => new(InstancedVertex);
    public static LitShader ForMergedMeshes() => new(MergedVertex);

    LitShader(string vertex)
    {
        plain = new Program(vertex, textured: false);
        textured = new Program(vertex, textured: true);
        bound = plain;
    }

    /// <summary>Sets the frame's uniforms in both programs and binds the plain one.</summary>
    public void Begin(in ViewProjection view, in SceneLook look)
    {
        var light = look.LightFor(view.Forward);
        foreach (var p in (ReadOnlySpan<Program>)[textured, plain])
        {
            Rlgl.EnableShader(p.Shader.Id);
            // raylib reads matrices column-major; System.Numerics is row-major.
            Rlgl.SetUniformMatrix(p.ViewProjection, Matrix4x4.Transpose(view.Matrix));
            SetVec3(p.Eye, view.Eye);
            SetVec3(p.LightDirection, light);
            SetVec3(p.LightTerms, new Vector3(look.Diffuse, look.Ambient, 0f));
            SetVec3(p.FogColor, look.FogColor);
            var fog = new Vector2(look.FogStart, look.FogEnd);
            Rlgl.SetUniform(p.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
            int unit = 0;
            Rlgl.SetUniform(p.Sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        bound = plain;
    }

    /// <summary>Binds a texture and the program for it (the plain white one is not sampled at all) for what is drawn next.</summary>
    public void SetTexture(Texture2D texture)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        var wanted = texture.Id == Rlgl.GetTextureIdDefault() ? plain : textured;
        if (wanted == bound) return;
        bound = wanted;
        Rlgl.EnableShader(bound.Shader.Id);
    }

    /// <summary>Binds the last bound program again, with the uniforms it was last given.</summary>
    public void Bind() => Rlgl.EnableShader(bound.Shader.Id);

    /// <summary>Where the merged meshes drawn next stand (their group's world matrix), in both programs.</summary>
    public void SetModel(in Matrix4x4 model)
    {
        var m = Matrix4x4.Transpose(model);
        Rlgl.EnableShader(textured.Shader.Id);
        Rlgl.SetUniformMatrix(textured.Model, m);
        Rlgl.EnableShader(plain.Shader.Id);
        Rlgl.SetUniformMatrix(plain.Model, m);
        Rlgl.EnableShader(bound.Shader.Id);
    }

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        plain.Dispose();
        textured.Dispose();
    }
}

/// <summary>The world's light and fog (the art direction's values).</summary>
public readonly record struct SceneLook(Vector3 LightDirection, float Diffuse, float Ambient, Vector3 FogColor, float FogStart, float FogEnd)
{
    public static readonly Vector3 SkyTop = new(0x7E / 255f, 0xC8 / 255f, 0xFF / 255f);
    public static readonly Vector3 Horizon = new(0xD8 / 255f, 0xF0 / 255f, 0xFF / 255f);

    /// <summary><see cref="LightDirection"/> is set for a camera looking along +z.</summary>
    public static readonly SceneLook Default = new(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), 0.65f, 0.45f, Horizon, 60f, 150f);

    /// <summary>
    /// The light turned with the camera's heading, so a cube shows the same three face shades whichever way the run
    /// goes: a light fixed in the world would leave the faces the player sees in shadow after a turn.
    /// </summary>
    public Vector3 LightFor(Vector3 cameraForward)
    {
        var flat = new Vector2(cameraForward.X, cameraForward.Z);
        if (flat.LengthSquared() < 1e-8f) return LightDirection;
        float yaw = MathF.Atan2(flat.X, flat.Y);
        return Vector3.Transform(LightDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
