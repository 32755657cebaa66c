using TowerRun.Engine.Core;

namespace TowerRun.Game.Runner;

/// <summary>Removes its object a while after it started (effects, pop-ups).</summary>
public sealed class DestroySelf : Component
{
    public float Delay = 3f;

    protected override void OnStarted() => SceneObject.Destroy(SceneObject, Delay);
}
