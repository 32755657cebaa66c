using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The camera's world-to-clip matrix for OpenGL (System.Numerics row-vector order), and its frustum.
/// The engine's camera space looks along +z (left-handed); OpenGL expects the camera to look along −z. The
/// projection maps +z depth straight to clip w, which is that mirror; the meshes are wound for the engine's
/// world (<see cref="PrimitiveGeometry"/>), so the usual back-face culling holds.
/// </summary>
public readonly struct ViewProjection
{
    public readonly Matrix4x4 Matrix;
    public readonly Vector3 Eye;
    /// <summary>The camera's world rotation (for camera-facing quads).</summary>
    public readonly Quaternion Rotation;
    /// <summary>The way the camera looks, in the world.</summary>
    public readonly Vector3 Forward;
    readonly Plane4 left, right, bottom, top, near, far;

    public ViewProjection(Camera camera, float aspect, float farLimit)
    {
        float n = camera.NearClip;
        float f = MathF.Min(camera.FarClip, farLimit);
        float t = 1f / MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // clip = (x t / aspect, y t, z A + B, z): x right and y up as on the screen, depth in front of the camera.
        var projection = new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
        Matrix = camera.ViewMatrix * projection;
        Eye = camera.Transform.Position;
        Rotation = camera.Transform.Rotation;
        Forward = camera.Transform.Forward;
        var m = Matrix;
        // Gribb-Hartmann planes of the clip volume −w ≤ x, y, z ≤ w.
        left = Plane4.Of(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        right = Plane4.Of(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        bottom = Plane4.Of(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        top = Plane4.Of(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        near = Plane4.Of(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        far = Plane4.Of(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>Whether a sphere can be seen at all (conservative).</summary>
    public bool SphereVisible(Vector3 center, float radius) =>
        left.Distance(center) >= -radius && right.Distance(center) >= -radius &&
        bottom.Distance(center) >= -radius && top.Distance(center) >= -radius &&
        near.Distance(center) >= -radius && far.Distance(center) >= -radius;

    /// <summary>World point to pixels of a viewport (origin bottom left), as the GPU places it.</summary>
    public Vector2 ToViewport(Vector3 world, float width, float height)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), Matrix);
        return new Vector2((c.X / c.W * 0.5f + 0.5f) * width, (c.Y / c.W * 0.5f + 0.5f) * height);
    }

    readonly struct Plane4
    {
        readonly Vector3 normal;
        readonly float d;
        Plane4(Vector3 normal, float d) { this.normal = normal; this.d = d; }

        public static Plane4 Of(float a, float b, float c, float d)
        {
            float len = MathF.Sqrt(a * a + b * b + c * c);
            return new Plane4(new Vector3(a, b, c) / len, d / len);
        }

        public float Distance(Vector3 p) => Vector3.Dot(normal, p) + d;
    }
}
