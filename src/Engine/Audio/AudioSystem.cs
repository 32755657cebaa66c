using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Audio;

/// <summary>The volume sliders a source can follow: effects or music, both under the master volume.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// The app's audio: the backend every <see cref="AudioSource"/> plays through, advanced once per frame in real time,
/// and the player's mix (master, effects and music volume), which reaches every sounding voice at once.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    IAudioBackend backend = new NullAudioBackend();
    float master = 1f, effects = 1f, music = 1f;

    /// <summary>The enabled sources, so a change of the mix reaches the voices they play.</summary>
    internal List<AudioSource> Sources { get; } = new();

    public float MasterVolume => master;
    public float EffectsVolume => effects;
    public float MusicVolume => music;

    /// <summary>What a source of a group is multiplied by.</summary>
    public float GroupVolume(AudioGroup group) => master * (group == AudioGroup.Music ? music : effects);

    /// <summary>Sets the mix (each 0 to 1) and applies it to every voice now sounding.</summary>
    public void SetMix(float masterVolume, float effectsVolume, float musicVolume)
    {
        master = Math.Clamp(masterVolume, 0f, 1f);
        effects = Math.Clamp(effectsVolume, 0f, 1f);
        music = Math.Clamp(musicVolume, 0f, 1f);
        for (int i = 0; i < Sources.Count; i++) Sources[i].ApplyVolume();
    }

    public int Order => 900;

    /// <summary>The sound output; a <see cref="NullAudioBackend"/> until the host sets its own.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new NullAudioBackend();
    }

    /// <summary>The app's audio system, installed on first use.</summary>
    public static AudioSystem Of(App app) => app.GetSystem<AudioSystem>() ?? app.AddSystem(new AudioSystem());

    void IFrameSystem.Frame(GameTime time) => backend.Update(time.UnscaledDeltaTime);

    /// <summary>
    /// Registers a loader for every WAV file in a content folder ("Sounds" gives "Sounds/win" for Sounds/win.wav),
    /// so clips load from the resource store on first use.
    /// </summary>
    public static int RegisterClips(App app, string folder)
    {
        string dir = Path.Combine(app.Folders.ContentDirectory, folder);
        if (!Directory.Exists(dir)) return 0;
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(dir, "*.wav"))
        {
            string path = folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(file);
            app.Resources.RegisterLoader(path, () => AudioClip.LoadFile(app, path));
            n++;
        }
        return n;
    }
}
