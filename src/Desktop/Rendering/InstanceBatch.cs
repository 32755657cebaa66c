using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using Color = TowerRun.Engine.Core.Color;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// Every visible instance of one mesh with one texture, drawn in a single instanced call. Each instance carries
/// its world matrix, colour and material terms in our own vertex attributes, so colours do not split batches.
/// </summary>
public sealed unsafe class InstanceBatch : IDisposable
{
    // World matrix (16), colour (4), emission / unlit / tiling / unused (4).
    const int FloatsPerInstance = 24;
    const int Stride = FloatsPerInstance * sizeof(float);
    const int GlFloat = 0x1406;

    public PrimitiveMesh Mesh { get; }
    public Texture2D Texture { get; }
    public bool Transparent { get; }
    public int Count { get; private set; }

    float[] data = new float[FloatsPerInstance * 64];
    uint vbo;
    int vboCapacity;

    public InstanceBatch(PrimitiveMesh mesh, Texture2D texture, bool transparent)
    {
        Mesh = mesh;
        Texture = texture;
        Transparent = transparent;
    }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 world, Color color, float emission, bool unlit, float tiling)
    {
        if ((Count + 1) * FloatsPerInstance > data.Length) Array.Resize(ref data, data.Length * 2);
        int o = Count * FloatsPerInstance;
        // Rows of the System.Numerics matrix are the columns of the shader's column-major mat4.
        data[o] = world.M11; data[o + 1] = world.M12; data[o + 2] = world.M13; data[o + 3] = world.M14;
        data[o + 4] = world.M21; data[o + 5] = world.M22; data[o + 6] = world.M23; data[o + 7] = world.M24;
        data[o + 8] = world.M31; data[o + 9] = world.M32; data[o + 10] = world.M33; data[o + 11] = world.M34;
        data[o + 12] = world.M41; data[o + 13] = world.M42; data[o + 14] = world.M43; data[o + 15] = world.M44;
        data[o + 16] = color.R; data[o + 17] = color.G; data[o + 18] = color.B; data[o + 19] = color.A;
        data[o + 20] = emission; data[o + 21] = unlit ? 1f : 0f; data[o + 22] = tiling; data[o + 23] = 0f;
        Count++;
    }

    /// <summary>Draws the batch; the lit shader must be bound.</summary>
    public void Draw(in Mesh mesh, LitShader shader)
    {
        if (Count == 0) return;
        fixed (float* p = data)
        {
            int bytes = Count * Stride;
            if (Count > vboCapacity)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                vboCapacity = Math.Max(Count, vboCapacity * 2);
                vbo = Rlgl.LoadVertexBuffer(null, vboCapacity * Stride, true);
            }
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(vbo);
            Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
        }
        // The texture picks the program, and the program where the attributes go.
        shader.SetTexture(Texture);
        for (uint i = 0; i < 4; i++) Attribute((uint)shader.TransformAttribute + i, (int)(i * 16));
        Attribute((uint)shader.ColorAttribute, 64);
        Attribute((uint)shader.ParamsAttribute, 80);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    static void Attribute(uint location, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
