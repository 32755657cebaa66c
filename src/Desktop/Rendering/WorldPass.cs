using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.Rendering;
using Color = TowerRun.Engine.Core.Color;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The 3D part of a frame: the visible mesh renderers of the open scene, culled against the camera, grouped
/// into instanced batches by mesh and texture, then the static geometry merged into big meshes (nearest first, so
/// the depth test spares what the pieces in front hide), with soft blob shadows under the objects that cast them,
/// then particles (cubes lit, quads as soft camera-facing sparks) and trails.
/// Reads the scene, never changes it; allocates nothing once its lists have grown.
/// </summary>
public sealed class WorldPass : IDisposable
{
    const string ShadowTexture = "__blob_shadow";
    static readonly Vector3 TumbleAxis = Vector3.Normalize(new Vector3(1f, 1f, 0.3f));

    readonly GpuMeshes meshes = new();
    readonly LitShader shader = LitShader.ForInstances();
    readonly LitShader mergedShader = LitShader.ForMergedMeshes();
    readonly MergedGeometry merged;
    readonly TextureCache textures;
    readonly Dictionary<(int Mesh, uint Texture, bool Transparent), InstanceBatch> batchByKey = new();
    readonly List<InstanceBatch> batches = new();
    readonly InstanceBatch shadows;
    readonly List<MeshRenderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<ParticleSystem> particleSystems = new();
    readonly List<TrailRenderer> trails = new();
    readonly InstanceBatch sparks;
    readonly TrailStrips trailStrips = new();
    readonly List<Bounds> visible = new();
    readonly ShadowGrid grid = new();

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh renderers drawn in the last frame (after culling).</summary>
    public int VisibleCount { get; private set; }
    public int RendererCount => renderers.Count;
    /// <summary>Merged static meshes drawn in the last frame, and held in all.</summary>
    public int MergedDrawn => merged.DrawnPatches;
    public int MergedCount => merged.PatchCount;
    /// <summary>Blob shadows drawn in the last frame.</summary>
    public int ShadowCount => shadows.Count;
    public SceneLook Look { get; set; } = SceneLook.Default;


    public WorldPass(TextureCache textures)
    {
        this.textures = textures;
        merged = new MergedGeometry(textures);
        var blob = textures.Upload(BlobShadow());
        shadows = new InstanceBatch(PrimitiveMesh.Plane, blob, true);
        sparks = new InstanceBatch(PrimitiveMesh.Plane, blob, true);
    }

    /// <summary>Gathers cameras and mesh renderers of the open scene and the kept objects.</summary>
    public void Collect(App app)
    {
        renderers.Clear();
        cameras.Clear();
        particleSystems.Clear();
        trails.Clear();
        merged.BeginFrame();
        var roots = app.Scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(app, roots[i]);
        roots = app.Scenes.PersistentScene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(app, roots[i]);
    }

    void Collect(App app, SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        // Static geometry is drawn merged: nothing below it is looked at again.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is StaticGeometry s && s.IsActiveAndEnabled)
            {
                merged.Show(app, s, renderers);
                return;
            }
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled: renderers.Add(r); break;
                case Camera c when c.IsActiveAndEnabled: cameras.Add(c); break;
                case ParticleSystem p when p.IsActiveAndEnabled && p.ParticleCount > 0: particleSystems.Add(p); break;
                case TrailRenderer trail when trail.IsActiveAndEnabled && trail.Points.Length >= 2: trails.Add(trail); break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(app, t.GetChild(i).SceneObject);
    }

    /// <summary>The camera that draws the world: the one tagged "MainCamera", else the lowest-depth world camera.</summary>
    public Camera WorldCamera()
    {
        Camera best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsUiCamera) continue;
            if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    public void Draw(App app, in ViewProjection view)
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Clear();
        shadows.Clear();
        sparks.Clear();
        visible.Clear();
        VisibleCount = 0;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.Material;
            if (material == null) continue;
            var world = r.Transform.LocalToWorld;
            var box = Bounds.Of(r, world);
            if (!view.SphereVisible(box.Center, box.Extent.Length())) continue;
            VisibleCount++;
            if (r.CastsShadow || r.ReceivesShadows) visible.Add(box);
            var texture = textures.Get(app, material.Texture);
            var batch = BatchFor(r.Mesh, texture, material.Color.A < 0.999f);
            batch.Add(world, material.Color, material.Emission, material.Unlit, material.TextureTiling);
        }
        merged.Cull(view, visible);
        AddShadows();
        AddParticles(view);

        DrawCalls = 0;
        shader.Begin(view, Look);
        Rlgl.EnableDepthTest();
        for (int i = 0; i < batches.Count; i++)
            if (!batches[i].Transparent) DrawBatch(batches[i]);
        if (merged.DrawnPatches > 0)
        {
            merged.Draw(mergedShader, view, Look);
            DrawCalls += merged.DrawnPatches;
            shader.Bind();
        }
        Rlgl.DisableDepthMask();
        DrawBatch(shadows);
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Transparent) DrawBatch(batches[i]);
        DrawBatch(sparks);
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        if (trails.Count > 0)
        {
            DrawCalls++;
            trailStrips.Draw(trails, view, grid, visible);
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    // Cube particles join the lit cube batches; quads face the camera as soft unlit sparks.
    void AddParticles(in ViewProjection view)
    {
        if (particleSystems.Count == 0) return;
        var facing = view.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        for (int s = 0; s < particleSystems.Count; s++)
        {
            var system = particleSystems[s];
            var particles = system.Particles;
            bool cubes = system.Mesh == ParticleMesh.Cube;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var at = system.WorldPosition(p);
                if (!view.SphereVisible(at, p.Size)) continue;
                float angle = p.Rotation * MathUtil.Deg2Rad;
                if (cubes)
                {
                    var tumble = Quaternion.CreateFromAxisAngle(TumbleAxis, angle);
                    var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(tumble) * Matrix4x4.CreateTranslation(at);
                    BatchFor(PrimitiveMesh.Cube, textures.White, p.Color.A < 0.999f).Add(world, p.Color, 0.2f, false, 1f);
                }
                else
                {
                    // Spin about the quad's own normal (y), which the facing turns toward the camera.
                    var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
                    var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(facing * spin) * Matrix4x4.CreateTranslation(at);
                    sparks.Add(world, p.Color, 0f, true, 1f);
                }
            }
        }
    }

    void DrawBatch(InstanceBatch batch)
    {
        if (batch.Count == 0) return;
        batch.Draw(meshes[batch.Mesh], shader);
        DrawCalls++;
    }

    InstanceBatch BatchFor(PrimitiveMesh mesh, Texture2D texture, bool transparent)
    {
        var key = ((int)mesh, texture.Id, transparent);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch(mesh, texture, transparent);
            batchByKey[key] = batch;
            batches.Add(batch);
        }
        return batch;
    }

    // A dark ellipse on the highest surface below each caster, fading as the caster rises above it. A caster
    // resting on another caster (a cube inside a stack) casts none: its blob would only smudge the seam.
    void AddShadows()
    {
        grid.Build(visible);
        for (int i = 0; i < visible.Count; i++)
        {
            var caster = visible[i];
            if (!caster.CastsShadow) continue;
            float ground = grid.GroundBelow(visible, i, out bool stacked);
            if (stacked || float.IsNegativeInfinity(ground)) continue;
            float cx = (caster.Min.X + caster.Max.X) * 0.5f, cz = (caster.Min.Z + caster.Max.Z) * 0.5f;
            float height = MathF.Max(0f, caster.Min.Y - ground);
            float fade = Math.Clamp(1f - height / 4f, 0.25f, 1f);
            float grow = 1.25f + height * 0.05f;
            var world = Matrix4x4.CreateScale((caster.Max.X - caster.Min.X) * grow, 1f, (caster.Max.Z - caster.Min.Z) * grow)
                        * Matrix4x4.CreateTranslation(cx, ground + 0.02f, cz);
            shadows.Add(world, new Color(0.08f, 0.1f, 0.22f, 0.42f * fade), 0f, true, 1f);
        }
    }

    static TextureData BlobShadow()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) / 0.6f, 0f, 1f);
                int o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        return new TextureData(ShadowTexture, size, size, pixels);
    }

    public void Dispose()
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Dispose();
        shadows.Dispose();
        sparks.Dispose();
        merged.Dispose();
        mergedShader.Dispose();
        shader.Dispose();
        meshes.Dispose();
    }
}
