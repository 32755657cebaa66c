using TowerRun.Engine.Core;
using tavik;

namespace TowerRun.Game.State;

/// <summary>The game as the framework's components see it: the scene's sound player and the settings screen.</summary>
public sealed class FrameworkHost : IGameHost
{
    public static readonly FrameworkHost Instance = new();

    public AudioManager Audio => ScreenEffects.Audio();

    /// <summary>The game manager of the scene plays its clips through the sound player that started with it.</summary>
    public void AudioStarted(AudioManager audio)
    {
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.audioManager = audio;
    }

    public void SettingsClosed() => GameManager.instance?.ControlSetView(false);
}
