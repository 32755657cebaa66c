using TowerRun.Engine.Core;

namespace TowerRun.Engine.Audio;

/// <summary>
/// Plays clips on its object: <see cref="Play"/> plays <see cref="Clip"/> and cuts off the clip the source played
/// before; <see cref="PlayOneShot"/> layers clips over it (Play leaves those to play out). Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    // Room for the overlapping one-shots of a busy moment (coins, flags), so playing one allocates nothing.
    readonly List<int> oneShots = new(16);
    int voice;
    AudioClip voiceClip;
    float volume = 1f;
    bool mute;

    public AudioClip Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Plays <see cref="Clip"/> when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    /// <summary>Which of the player's volume sliders this source follows.</summary>
    public AudioGroup Group { get; set; }

    AudioSystem System => AudioSystem.Of(App);
    IAudioBackend Backend => System.Backend;
    float Effective => mute ? 0f : volume * System.GroupVolume(Group);

    /// <summary>The main clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            var b = Backend;
            if (voice != 0 && b.IsPlaying(voice)) return true;
            for (int i = 0; i < oneShots.Count; i++) if (b.IsPlaying(oneShots[i])) return true;
            return false;
        }
    }

    protected internal override void OnEnabled()
    {
        System.Sources.Add(this);
        if (PlayOnAwake && voice == 0) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off the previous clip; the same clip, paused, resumes instead.</summary>
    public void Play()
    {
        var b = Backend;
        if (voice != 0 && voiceClip == Clip && b.IsPaused(voice)) { UnPause(); return; }
        Stop();
        if (Clip == null) return;
        voice = b.Play(Clip, Effective, Loop);
        voiceClip = Clip;
    }

    /// <summary>Plays a clip once over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var b = Backend;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!b.IsPlaying(oneShots[i]) && !b.IsPaused(oneShots[i])) oneShots.RemoveAt(i);
        oneShots.Add(b.Play(clip, Effective * Math.Clamp(volumeScale, 0f, 1f), false));
    }

    public void Pause()
    {
        var b = Backend;
        if (voice != 0) b.Pause(voice);
        for (int i = 0; i < oneShots.Count; i++) b.Pause(oneShots[i]);
    }

    public void UnPause()
    {
        var b = Backend;
        if (voice != 0) b.Resume(voice);
        for (int i = 0; i < oneShots.Count; i++) b.Resume(oneShots[i]);
    }

    /// <summary>Stops the main clip; one-shots play out.</summary>
    public void Stop()
    {
        if (voice == 0) return;
        Backend.Stop(voice);
        voice = 0;
        voiceClip = null;
    }

    internal void ApplyVolume()
    {
        if (SceneObject == null) return;
        var b = Backend;
        float v = Effective;
        if (voice != 0) b.SetVolume(voice, v);
        for (int i = 0; i < oneShots.Count; i++) b.SetVolume(oneShots[i], v);
    }

    protected internal override void OnDisabled()
    {
        System.Sources.Remove(this);
        Stop();
        var b = Backend;
        for (int i = 0; i < oneShots.Count; i++) b.Stop(oneShots[i]);
        oneShots.Clear();
    }
}
