/*
 * Checks the vertex data that PrimitiveGeometry.For builds for the primitive meshes. Two theories
 * take their meshes from Meshes and test winding and size, and a separate fact tests the cube's
 * texture directions. Positions, normals and texture coordinates are read as parallel lists under
 * one vertex index, and every three indices form a triangle.
 */
using System.Numerics;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Tests.Rendering;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// A new primitive is covered by both theories only once it is added here.
    /// </summary>
    public static TheoryData<PrimitiveMesh> Meshes => new() { PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Capsule, PrimitiveMesh.Plane };

    [Theory, MemberData(nameof(Meshes))]
    public void EveryTriangleIsCounterClockwiseSeenFromOutsideInALeftHandedWorld(PrimitiveMesh mesh)
    {
        var g = PrimitiveGeometry.For(mesh);
        Assert.NotEmpty(g.Indices);
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var c = g.Positions[g.Indices[i + 2]];
            // Summing the three corner normals gives an outward direction on curved surfaces too;
            // only its sign against the cross product matters. On a face toward -z, corners (0,0),
            // (1,0), (0,1) give a cross product of +z, so the dot is negative. A triangle without
            // area gives 0 and fails.
            var outward = g.Normals[g.Indices[i]] + g.Normals[g.Indices[i + 1]] + g.Normals[g.Indices[i + 2]];
            // Mirrored onto a screen with x right and y up, counter-clockwise winding leaves this cross product pointing inward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f, $"{mesh} triangle {i / 3} faces inward");
        }
    }

    [Theory, MemberData(nameof(Meshes))]
    public void FitsTheUnitSizeTheEngineDocuments(PrimitiveMesh mesh)
    {
        var g = PrimitiveGeometry.For(mesh);
        var max = Vector3.Zero;
        // Absolute values fold both sides of the origin together, so max ends as the half extent
        // per axis.
        foreach (var p in g.Positions) max = Vector3.Max(max, Vector3.Abs(p));
        var expected = PrimitiveGeometry.HalfExtentsOf(mesh);
        Assert.Equal(expected.X, max.X, 0.001f);
        Assert.Equal(expected.Y, max.Y, 0.001f);
        Assert.Equal(expected.Z, max.Z, 0.001f);
        foreach (var n in g.Normals) Assert.Equal(1f, n.Length(), 0.001f);
    }

    [Fact]
    public void CubeFrontFaceTextureReadsLeftToRightForACameraLookingForward()
    {
        // The face toward a camera looking along +z: texture u must grow with x, v (image rows) must fall with y.
        var g = PrimitiveGeometry.For(PrimitiveMesh.Cube);
        for (int i = 0; i < g.Positions.Count; i++)
        {
            if (g.Normals[i] != -Vector3.UnitZ) continue;
            // At x = -0.5 u is 0 and at x = 0.5 it is 1; at y = 0.5, the top edge, v is 0.
            Assert.Equal(g.Positions[i].X + 0.5f, g.TexCoords[i].X, 0.001f);
            Assert.Equal(0.5f - g.Positions[i].Y, g.TexCoords[i].Y, 0.001f);
        }
    }
}
