using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;

namespace TowerRun.Game.Runner;

/// <summary>Keeps an effect moving while the game is paused (time scale 0), e.g. behind a result screen.</summary>
public sealed class UnpauseParticleSystem : Component, IFrameHook
{
    ParticleSystem _particleSystem;

    protected override void OnCreated() => _particleSystem = GetComponent<ParticleSystem>();

    public void OnFrame()
    {
        if (Time.TimeScale != 0f || _particleSystem == null) return;
        _particleSystem.Simulate(Time.UnscaledDeltaTime, withChildren: false, restart: false);
        _particleSystem.Play(withChildren: false);
    }
}
