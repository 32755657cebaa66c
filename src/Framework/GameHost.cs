using TowerRun.Engine.Core;

namespace tavik;

/// <summary>
/// What the framework's components ask of the game that runs them. The game registers one per app when it installs
/// its content; without one (the framework's own tests) these calls do nothing.
/// </summary>
public interface IGameHost
{
    /// <summary>The scene's sound player, or null.</summary>
    AudioManager Audio { get; }

    /// <summary>A scene's sound player has started.</summary>
    void AudioStarted(AudioManager audio);

    /// <summary>The settings screen has played its closing tween.</summary>
    void SettingsClosed();
}

/// <summary>The game registered with the current app.</summary>
public static class GameHost
{
    static readonly AppStatic<IGameHost> slot = new();

    public static IGameHost Current { get => slot.Value; set => slot.Value = value; }
}
