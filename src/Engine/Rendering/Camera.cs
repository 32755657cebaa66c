using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Rendering;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its transform's +z. Screen points are pixels with the origin at the
/// bottom left and z the distance in front of the camera. The main camera is tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Draw order among cameras (lower first); the UI camera draws last.</summary>
    public float Depth { get; set; }
    /// <summary>A UI camera draws only canvases, no 3D meshes.</summary>
    public bool IsUiCamera { get; set; }
    /// <summary>The sky at the top of the view.</summary>
    public Color Background { get; set; } = Color.Hex("#7EC8FF");
    /// <summary>The sky at the horizon; distance fades into it.</summary>
    public Color Horizon { get; set; } = Color.Hex("#D8F0FF");
    /// <summary>A few stars twinkle in the sky.</summary>
    public bool Stars { get; set; }
    /// <summary>What lies far below the world, seen under the horizon (water, say); clear: the horizon's colour.</summary>
    public Color Ground { get; set; } = Color.Clear;

    int ScreenWidth => App.Device.ScreenWidth;
    int ScreenHeight => App.Device.ScreenHeight;
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    /// <summary>The camera of the first active object tagged "MainCamera" (open scene, then kept objects), or null.</summary>
    public static Camera Main(App app)
    {
        var o = app.Scenes.FindWithTag(MainCameraTag);
        return o?.GetComponent<Camera>();
    }

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get { Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v); return v; }
    }

    float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>World point to screen pixels (origin bottom left); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        float depth = c.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float nx = c.X / (d * TanHalfFov * Aspect);
        float ny = c.Y / (d * TanHalfFov);
        return new Vector3((nx * 0.5f + 0.5f) * ScreenWidth, (ny * 0.5f + 0.5f) * ScreenHeight, depth);
    }

    /// <summary>Screen pixels and a depth in front of the camera to a world point (depth 0 gives the near-plane point).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float depth = screen.Z <= 0f ? NearClip : screen.Z;
        var dir = CameraSpaceDirection(screen.X, screen.Y);
        return Transform.TransformPoint(dir * depth);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = CameraSpaceDirection(screen.X, screen.Y);
        var origin = Transform.TransformPoint(dir * NearClip);
        return new Ray(origin, Vector3.Normalize(Transform.TransformDirection(dir)));
    }

    // Direction in camera space whose z is 1.
    Vector3 CameraSpaceDirection(float sx, float sy)
    {
        float nx = sx / ScreenWidth * 2f - 1f;
        float ny = sy / ScreenHeight * 2f - 1f;
        return new Vector3(nx * TanHalfFov * Aspect, ny * TanHalfFov, 1f);
    }
}
