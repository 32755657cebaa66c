using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames and waits there while
/// <see cref="AllowActivation"/> is false; once allowed, the scene switches at the end of a frame.
/// </summary>
public sealed class SceneLoad : IWaitable
{
    internal const int FramesToLoad = 3;

    public string SceneName { get; }
    public int BuildIndex { get; }
    public bool AllowActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesLoaded;

    internal SceneLoad(string name, int buildIndex)
    {
        SceneName = name;
        BuildIndex = buildIndex;
    }
}
