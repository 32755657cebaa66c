using TowerRun.Engine.Core;

namespace TowerRun.Engine.Rendering;

/// <summary>Draws the open scene after the frame's update. It reads transforms, meshes, materials and UI; it never changes them.</summary>
public interface IRenderer
{
    void Render(App app);
}

/// <summary>Draws nothing: headless runs and tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void Render(App app) { }
}
