namespace TowerRun.Engine.Audio;

/// <summary>
/// The sound output. The engine starts voices (one playing clip each) and controls them by handle; the desktop
/// program implements it on its audio device. Handles are positive; 0 means no voice.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Started, not paused, not stopped and (unless looping) not yet at its end.</summary>
    bool IsPlaying(int voice);
    bool IsPaused(int voice);
    /// <summary>Called once per frame with the real seconds that passed.</summary>
    void Update(float realSeconds);
}

/// <summary>
/// Plays nothing but keeps each voice's clock, so sources report playing, paused and finished as they would
/// with sound: the backend of headless runs and tests.
/// </summary>
public class NullAudioBackend : IAudioBackend
{
    struct Clock
    {
        public float Length;
        public float Position;
    }

    readonly VoiceTable<Clock> voices = new();

    public int VoiceCount => voices.Count;

    public virtual int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return voices.Add(new Clock { Length = clip.Length }, loop);
    }

    public virtual void Stop(int voice)
    {
        int i = voices.IndexOf(voice);
        if (i >= 0) voices.RemoveAt(i);
    }

    public virtual void Pause(int voice) => voices.SetPaused(voice, true);
    public virtual void Resume(int voice) => voices.SetPaused(voice, false);
    public virtual void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => voices.IsPlaying(voice);
    public bool IsPaused(int voice) => voices.IsPaused(voice);

    public void Update(float realSeconds)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            v.Data.Position += realSeconds;
            if (v.Data.Position >= v.Data.Length)
            {
                if (!v.Loop) { voices.RemoveAt(i); continue; }
                v.Data.Position = v.Data.Length > 0 ? v.Data.Position % v.Data.Length : 0;
            }
            voices[i] = v;
        }
    }
}

/// <summary>The backend operations a <see cref="RecordingAudioBackend"/> records.</summary>
public enum AudioCallKind { Play, Stop, Pause, Resume, SetVolume }

/// <summary>One call a <see cref="RecordingAudioBackend"/> received.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string Clip, float Volume, bool Loop);

/// <summary>A <see cref="NullAudioBackend"/> that records every call, for tests.</summary>
public sealed class RecordingAudioBackend : NullAudioBackend
{
    readonly List<AudioCall> calls = new();
    readonly Dictionary<int, string> clipOfVoice = new();

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>Clip names of every Play call of a clip that plays once (the effects; looping music is left out), in order.</summary>
    public List<string> Played()
    {
        var names = new List<string>();
        foreach (var c in calls) if (c.Kind == AudioCallKind.Play && !c.Loop) names.Add(c.Clip);
        return names;
    }

    public void Clear() => calls.Clear();

    public override int Play(AudioClip clip, float volume, bool loop)
    {
        int voice = base.Play(clip, volume, loop);
        clipOfVoice[voice] = clip.Name;
        calls.Add(new AudioCall(AudioCallKind.Play, voice, clip.Name, volume, loop));
        return voice;
    }

    public override void Stop(int voice) { Record(AudioCallKind.Stop, voice, 0f); base.Stop(voice); }
    public override void Pause(int voice) { Record(AudioCallKind.Pause, voice, 0f); base.Pause(voice); }
    public override void Resume(int voice) { Record(AudioCallKind.Resume, voice, 0f); base.Resume(voice); }
    public override void SetVolume(int voice, float volume) { Record(AudioCallKind.SetVolume, voice, volume); base.SetVolume(voice, volume); }

    void Record(AudioCallKind kind, int voice, float volume) =>
        calls.Add(new AudioCall(kind, voice, clipOfVoice.GetValueOrDefault(voice), volume, false));
}
