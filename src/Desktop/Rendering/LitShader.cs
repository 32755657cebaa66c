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

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragLight;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform bool textured;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            // Most surfaces are plain colours: the software rasteriser's texture fetch is the dearest step of a pixel.
            vec4 base = textured ? texture(texture0, fragTexCoord) * fragColor : fragColor;
            float fog = clamp((fragDistance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fog), base.a);
        }
        """;

    public Shader Shader { get; }
    public int TransformAttribute { get; }
    public int ColorAttribute { get; }
    public int ParamsAttribute { get; }
    readonly int viewProjectionLoc, modelLoc, eyeLoc, lightDirLoc, lightTermsLoc, fogColorLoc, fogRangeLoc, samplerLoc, texturedLoc;

    public static LitShader ForInstances() => new(InstancedVertex);
    public static LitShader ForMergedMeshes() => new(MergedVertex);

    LitShader(string vertex)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
        TransformAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        ColorAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        ParamsAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceParams");
        viewProjectionLoc = Raylib.GetShaderLocation(Shader, "viewProjection");
        modelLoc = Raylib.GetShaderLocation(Shader, "model");
        eyeLoc = Raylib.GetShaderLocation(Shader, "eyePosition");
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightTermsLoc = Raylib.GetShaderLocation(Shader, "lightTerms");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        samplerLoc = Raylib.GetShaderLocation(Shader, "texture0");
        texturedLoc = Raylib.GetShaderLocation(Shader, "textured");
    }

    /// <summary>Binds the shader and sets the frame's uniforms.</summary>
    public void Begin(in ViewProjection view, in SceneLook look)
    {
        Rlgl.EnableShader(Shader.Id);
        // raylib reads matrices column-major; System.Numerics is row-major.
        Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(view.Matrix));
        SetVec3(eyeLoc, view.Eye);
        SetVec3(lightDirLoc, look.LightFor(view.Forward));
        SetVec3(lightTermsLoc, new Vector3(look.Diffuse, look.Ambient, 0f));
        SetVec3(fogColorLoc, look.FogColor);
        var fog = new Vector2(look.FogStart, look.FogEnd);
        Rlgl.SetUniform(fogRangeLoc, &fog, (int)ShaderUniformDataType.Vec2, 1);
        int unit = 0;
        Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        textured = -1;
    }

    /// <summary>Binds a texture for what is drawn next; the plain white one is not sampled at all.</summary>
    public void SetTexture(Texture2D texture)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        int on = texture.Id == Rlgl.GetTextureIdDefault() ? 0 : 1;
        if (on == textured) return;
        textured = on;
        Rlgl.SetUniform(texturedLoc, &on, (int)ShaderUniformDataType.Int, 1);
    }

    int textured = -1;

    /// <summary>Binds the shader again with the uniforms it was last given.</summary>
    public void Bind() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Where the merged meshes drawn next stand (their group's world matrix).</summary>
    public void SetModel(in Matrix4x4 model) => Rlgl.SetUniformMatrix(modelLoc, Matrix4x4.Transpose(model));

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(Shader);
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
