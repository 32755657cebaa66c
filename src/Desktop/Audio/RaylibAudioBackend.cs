using Raylib_cs;
using TowerRun.Engine.Audio;
using TowerRun.Engine.Platform;

namespace TowerRun.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; every voice plays an alias of it, so one
/// clip can sound several times at once. Looping voices restart when they reach the end.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceMessage = "No audio device could be opened; the game continues without sound.";

    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly VoiceTable<Sound> voices = new();

    RaylibAudioBackend() { }

    /// <summary>Opens the audio device, or logs one line and gives null when there is none.</summary>
    public static RaylibAudioBackend Open(DebugLog log)
    {
        if (!DeviceLikely())
        {
            log.Warning(NoDeviceMessage);
            return null;
        }
        // raylib reports the failure itself at warning level; the one line below says it plainly.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        log.Warning(NoDeviceMessage);
        return null;
    }

    // On Linux, without a sound card, a sound server or an ALSA configuration nothing can play; trying anyway
    // only fills the terminal with the sound library's complaints.
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        string home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"));
    }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (short* samples = clip.Samples)
        {
            // raylib's "sample count" here is the frame count (samples per channel).
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        return voices.Add(alias, loop);
    }

    public void Stop(int voice)
    {
        int i = voices.IndexOf(voice);
        if (i < 0) return;
        Raylib.StopSound(voices[i].Data);
        Release(i);
    }

    public void Pause(int voice) => SetPaused(voice, true);
    public void Resume(int voice) => SetPaused(voice, false);

    public void SetVolume(int voice, float volume)
    {
        int i = voices.IndexOf(voice);
        if (i >= 0) Raylib.SetSoundVolume(voices[i].Data, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => voices.IsPlaying(voice);
    public bool IsPaused(int voice) => voices.IsPaused(voice);

    public void Update(float realSeconds)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused || Raylib.IsSoundPlaying(v.Data)) continue;
            if (v.Loop) Raylib.PlaySound(v.Data);
            else Release(i);
        }
    }

    void SetPaused(int voice, bool paused)
    {
        int i = voices.SetPaused(voice, paused);
        if (i < 0) return;
        if (paused) Raylib.PauseSound(voices[i].Data);
        else Raylib.ResumeSound(voices[i].Data);
    }

    void Release(int index)
    {
        Raylib.UnloadSoundAlias(voices[index].Data);
        voices.RemoveAt(index);
    }

    public void Dispose()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Release(i);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
