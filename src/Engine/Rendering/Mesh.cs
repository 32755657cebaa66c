using TowerRun.Engine.Core;

namespace TowerRun.Engine.Rendering;

/// <summary>The primitive shapes content builds everything from; each is unit-sized around its origin.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1 box.</summary>
    Cube,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1 (y).</summary>
    Cylinder,
    /// <summary>Diameter 1, height 2 (y).</summary>
    Capsule,
    /// <summary>1 × 1 in x and z, facing up.</summary>
    Plane,
}

/// <summary>How a surface looks: a colour, an optional texture by name, lit or flat.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Texture by name (a file under assets or a procedural texture registered with <see cref="Textures"/>), or null.</summary>
    public string Texture { get; set; }
    /// <summary>Texture repeats per unit of the mesh (1: once across the mesh).</summary>
    public float TextureTiling { get; set; } = 1f;
    /// <summary>Drawn without lighting (effects, markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>Light the material gives off without lighting (0 to 1), for glowing edges.</summary>
    public float Emission { get; set; }

    public Material() { }
    public Material(string name, Color color) { Name = name; Color = color; }
    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh { get; set; }
    public Material Material { get; set; }
    /// <summary>Casts the soft ground shadow under it.</summary>
    public bool CastsShadow { get; set; }
    /// <summary>Shadows and trails may lie on it (false for far-off scenery, which nothing stands on).</summary>
    public bool ReceivesShadows { get; set; } = true;

    // A renderer made with its material does not make a default one first.
    public MeshRenderer() => Material = new();
    public MeshRenderer(PrimitiveMesh mesh, Material material) { Mesh = mesh; Material = material; }
}

/// <summary>
/// Marks an object whose meshes stay as they were built for as long as it lives: nothing below it moves, changes its
/// material or is switched on or off by itself (the object as a whole may be moved or switched). A renderer may merge
/// them once into a few big meshes instead of drawing each one every frame. It holds meshes only: cameras, particles
/// and trails below it are not drawn.
/// </summary>
public sealed class StaticGeometry : Component { }
