using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace TowerRun.Engine.Audio;

/// <summary>The app's audio: the backend every <see cref="AudioSource"/> plays through, advanced once per frame in real time.</summary>
public sealed class AudioSystem : IFrameSystem
{
    IAudioBackend backend = new NullAudioBackend();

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
