using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using Color = TowerRun.Engine.Core.Color;
using Material = TowerRun.Engine.Rendering.Material;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The meshes below each <see cref="StaticGeometry"/> object merged once, the first time it is drawn, into a few big
/// meshes: one per texture and patch of ground, each culled as a whole. A level's track and scenery then cost a
/// frame a handful of draw calls and a few culling tests per patch, whatever the level's length, instead of a
/// placement, a culling test and an instance for every tile. Parts that are see-through are left to the instanced
/// batches, which draw them after everything opaque. Allocates nothing per frame once its lists have grown.
/// </summary>
public sealed unsafe class MergedGeometry : IDisposable
{
    // Patches this wide (in the group's own frame) are culled as a whole: a few per screen of track.
    const float PatchSize = 24f;
    // raylib's meshes index their vertices with 16 bits.
    const int MaxVertices = 65535;

    sealed class Patch
    {
        public Mesh Mesh;
        public Texture2D Texture;
        public Vector3 Center;
        public float Radius;
        /// <summary>The boxes of its parts that shadows and trails may lie on, in the group's frame.</summary>
        public readonly List<Bounds> Surfaces = new();
    }

    sealed class Group
    {
        public StaticGeometry Marker;
        public readonly List<Patch> Patches = new();
        /// <summary>See-through parts, drawn with the instanced batches.</summary>
        public readonly List<MeshRenderer> Loose = new();
    }

    readonly Dictionary<StaticGeometry, Group> byMarker = new();
    readonly List<Group> groups = new();
    readonly List<Group> shown = new();
    readonly List<(Patch Patch, Matrix4x4 Model, float Distance)> drawn = new();
    readonly PrimitiveGeometry[] geometry = new PrimitiveGeometry[GpuMeshes.Count];
    readonly TextureCache textures;

    /// <summary>Merged meshes drawn in the last frame.</summary>
    public int DrawnPatches => drawn.Count;
    /// <summary>Merged meshes held for the groups alive.</summary>
    public int PatchCount { get; private set; }

    public MergedGeometry(TextureCache textures) => this.textures = textures;

    /// <summary>Forgets the groups shown last frame; <see cref="Show"/> adds this frame's.</summary>
    public void BeginFrame()
    {
        shown.Clear();
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            if (!groups[i].Marker.IsDestroyed) continue;
            Unload(groups[i]);
            byMarker.Remove(groups[i].Marker);
            groups.RemoveAt(i);
        }
    }

    /// <summary>A group drawn this frame (merged the first time); its see-through parts join <paramref name="loose"/>.</summary>
    public void Show(App app, StaticGeometry marker, List<MeshRenderer> loose)
    {
        if (!byMarker.TryGetValue(marker, out var group))
        {
            group = Merge(app, marker);
            byMarker.Add(marker, group);
            groups.Add(group);
        }
        shown.Add(group);
        loose.AddRange(group.Loose);
    }

    /// <summary>
    /// Culls the shown groups' patches, adds the surfaces of those in view (and the shadow casters in view) to
    /// <paramref name="surfaces"/> (for shadows and trails) and sorts them nearest first, so the depth test spares the pixels they hide behind them.
    /// </summary>
    public void Cull(in ViewProjection view, List<Bounds> surfaces)
    {
        drawn.Clear();
        for (int g = 0; g < shown.Count; g++)
        {
            var group = shown[g];
            var model = group.Marker.Transform.LocalToWorld;
            float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
            for (int i = 0; i < group.Patches.Count; i++)
            {
                var patch = group.Patches[i];
                var center = Vector3.Transform(patch.Center, model);
                float radius = patch.Radius * scale;
                if (!view.SphereVisible(center, radius)) continue;
                drawn.Add((patch, model, MathF.Max(0f, Vector3.Distance(center, view.Eye) - radius)));
                for (int k = 0; k < patch.Surfaces.Count; k++)
                {
                    var box = patch.Surfaces[k].Transformed(model);
                    // Only a caster in view casts, as when each part is drawn alone; any surface may take a shadow or a trail.
                    if (!box.CastsShadow || view.SphereVisible(box.Center, box.Extent.Length())) surfaces.Add(box);
                }
            }
        }
        // Insertion sort: a few dozen patches, mostly in order already from the last frame's build order.
        for (int i = 1; i < drawn.Count; i++)
        {
            var d = drawn[i];
            int j = i - 1;
            for (; j >= 0 && drawn[j].Distance > d.Distance; j--) drawn[j + 1] = drawn[j];
            drawn[j + 1] = d;
        }
    }

    /// <summary>Draws the patches in view, nearest first; binds its own shader (the caller rebinds its own after).</summary>
    public void Draw(LitShader shader, in ViewProjection view, in SceneLook look)
    {
        if (drawn.Count == 0) return;
        shader.Begin(view, look);
        var model = new Matrix4x4();
        for (int i = 0; i < drawn.Count; i++)
        {
            var (patch, m, _) = drawn[i];
            if (i == 0 || m != model) shader.SetModel(model = m);
            shader.SetTexture(patch.Texture);
            Rlgl.EnableVertexArray(patch.Mesh.VaoId);
            Rlgl.DrawVertexArrayElements(0, patch.Mesh.TriangleCount * 3, null);
            Rlgl.DisableVertexArray();
        }
    }

    // Every active part below the marker, placed in the marker's frame, sorted into patches by texture and place.
    Group Merge(App app, StaticGeometry marker)
    {
        var group = new Group { Marker = marker };
        var toLocal = Matrix4x4.Invert(marker.Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        var builders = new Dictionary<(int X, int Z, uint Texture), PatchBuilder>();
        var parts = new List<MeshRenderer>();
        marker.SceneObject.GetComponentsInChildren(parts);
        foreach (var r in parts)
        {
            var material = r.Material;
            if (material == null || !r.IsActiveAndEnabled) continue;
            if (material.Color.A < 0.999f) { group.Loose.Add(r); continue; }
            var local = r.Transform.LocalToWorld * toLocal;
            var box = Bounds.Of(r, local);
            var texture = textures.Get(app, material.Texture);
            var key = ((int)MathF.Floor(box.Center.X / PatchSize), (int)MathF.Floor(box.Center.Z / PatchSize), texture.Id);
            var g = geometry[(int)r.Mesh] ??= PrimitiveGeometry.For(r.Mesh);
            if (!builders.TryGetValue(key, out var builder) || builder.Vertices + g.Positions.Count > MaxVertices)
            {
                if (builder != null) group.Patches.Add(builder.Finish());
                builders[key] = builder = new PatchBuilder(texture);
            }
            builder.Add(g, local, material, r.CastsShadow || r.ReceivesShadows ? box : null);
        }
        foreach (var builder in builders.Values) group.Patches.Add(builder.Finish());
        PatchCount += group.Patches.Count;
        return group;
    }

    void Unload(Group group)
    {
        foreach (var patch in group.Patches) Raylib.UnloadMesh(patch.Mesh);
        PatchCount -= group.Patches.Count;
        group.Patches.Clear();
    }

    /// <summary>One patch's parts while they are gathered; its vertices are written once, straight into raylib's buffers.</summary>
    sealed class PatchBuilder(Texture2D texture)
    {
        readonly List<(PrimitiveGeometry Geometry, Matrix4x4 Local, Material Material)> parts = new();
        readonly Patch patch = new() { Texture = texture };
        int indexCount;

        public int Vertices { get; private set; }

        public void Add(PrimitiveGeometry g, in Matrix4x4 local, Material material, Bounds? surface)
        {
            parts.Add((g, local, material));
            Vertices += g.Positions.Count;
            indexCount += g.Indices.Count;
            if (surface is { } s) patch.Surfaces.Add(s);
        }

        public Patch Finish()
        {
            var mesh = new Mesh { VertexCount = Vertices, TriangleCount = indexCount / 3 };
            mesh.Vertices = Floats(3);
            mesh.Normals = Floats(3);
            mesh.TexCoords = Floats(2);
            mesh.Tangents = Floats(4);
            mesh.TexCoords2 = Floats(2);
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            int v = 0, k = 0;
            foreach (var (g, local, material) in parts)
            {
                int first = v;
                // The instanced shader's cofactor matrix, worked out here once (rows of the System.Numerics matrix).
                var r0 = new Vector3(local.M11, local.M12, local.M13);
                var r1 = new Vector3(local.M21, local.M22, local.M23);
                var r2 = new Vector3(local.M31, local.M32, local.M33);
                var c0 = Vector3.Cross(r1, r2);
                var c1 = Vector3.Cross(r2, r0);
                var c2 = Vector3.Cross(r0, r1);
                Color c = material.Color;
                float tiling = material.TextureTiling;
                for (int i = 0; i < g.Positions.Count; i++, v++)
                {
                    var p = Vector3.Transform(g.Positions[i], local);
                    var n = g.Normals[i];
                    var turned = c0 * n.X + c1 * n.Y + c2 * n.Z;
                    var t = g.TexCoords[i] * tiling;
                    mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
                    mesh.Normals[v * 3] = turned.X; mesh.Normals[v * 3 + 1] = turned.Y; mesh.Normals[v * 3 + 2] = turned.Z;
                    mesh.TexCoords[v * 2] = t.X; mesh.TexCoords[v * 2 + 1] = t.Y;
                    mesh.Tangents[v * 4] = c.R; mesh.Tangents[v * 4 + 1] = c.G; mesh.Tangents[v * 4 + 2] = c.B; mesh.Tangents[v * 4 + 3] = c.A;
                    mesh.TexCoords2[v * 2] = material.Emission; mesh.TexCoords2[v * 2 + 1] = material.Unlit ? 1f : 0f;
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                for (int i = 0; i < g.Indices.Count; i++) mesh.Indices[k++] = (ushort)(first + g.Indices[i]);
            }
            Raylib.UploadMesh(ref mesh, false);
            // The GL keeps its own copy.
            FreeCpuCopies(ref mesh);
            patch.Mesh = mesh;
            patch.Center = (min + max) * 0.5f;
            patch.Radius = ((max - min) * 0.5f).Length();
            return patch;
        }

        float* Floats(int perVertex) => (float*)Raylib.MemAlloc((uint)(Vertices * perVertex * sizeof(float)));

        static void FreeCpuCopies(ref Mesh mesh)
        {
            Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
            Raylib.MemFree(mesh.Normals); mesh.Normals = null;
            Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
            Raylib.MemFree(mesh.Tangents); mesh.Tangents = null;
            Raylib.MemFree(mesh.TexCoords2); mesh.TexCoords2 = null;
            Raylib.MemFree(mesh.Indices); mesh.Indices = null;
        }
    }

    public void Dispose()
    {
        foreach (var group in groups) Unload(group);
        groups.Clear();
        byMarker.Clear();
    }
}
