/*
 * Uploads each primitive's geometry to the GPU at construction and hands the meshes out by
 * reference until Dispose unloads them. Both ends call raylib, so the window and its GL context
 * must exist from before construction until after Dispose.
 */
using Raylib_cs;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Rendering;

/// <summary>The primitive meshes uploaded once to the GPU, indexed by <see cref="PrimitiveMesh"/>.</summary>
public sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// The enum values are used as indices, so they must run from 0 to Count - 1; a new primitive
    /// needs a higher Count.
    /// </summary>
    public const int Count = 5;
    readonly Mesh[] meshes = new Mesh[Count];

    public GpuMeshes()
    {
        for (int i = 0; i < Count; i++) meshes[i] = Upload(PrimitiveGeometry.For((PrimitiveMesh)i));
    }

    public ref readonly Mesh this[PrimitiveMesh mesh] => ref meshes[(int)mesh];

    static Mesh Upload(PrimitiveGeometry g)
    {
        var mesh = new Mesh { VertexCount = g.Positions.Count, TriangleCount = g.Indices.Count / 3 };
        // raylib frees these buffers itself in UnloadMesh.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(g.Positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(g.Normals.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(g.TexCoords.Count * 2 * sizeof(float)));
        // Indices are 16 bit, so a primitive can address at most 65,536 vertices.
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < g.Positions.Count; i++)
        {
            var p = g.Positions[i];
            var n = g.Normals[i];
            var t = g.TexCoords[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < g.Indices.Count; i++) mesh.Indices[i] = g.Indices[i];
        // The upload writes the GPU handles into the struct, so the mesh may be copied or returned
        // only after it; false marks the buffers as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < Count; i++) Raylib.UnloadMesh(meshes[i]);
    }
}
