using TowerRun.Engine.Core;
using TowerRun.Engine.Audio;
using tavik.mvc;

namespace tavik.Audio;

/// <summary>
/// The background music on its looping source: one loop at a time, the old one faded out before the next fades in,
/// and silent (faded out, then stopped) while the sound setting or the music switch is off.
/// </summary>
public sealed class MusicPlayer : ComponentEx, IFrameHook
{
    public AudioSource source;
    /// <summary>The music's full level, under the effects.</summary>
    public float volume = 0.5f;
    /// <summary>Seconds of a fade from silence to full or back (real time: pauses do not hold it).</summary>
    public const float FadeSeconds = 0.6f;

    AudioClip wanted;
    bool soundOn = true, musicOn = true;

    /// <summary>The loop that is asked for (null: none), whether or not the switches let it sound.</summary>
    public string Wanted => wanted?.Name;

    /// <summary>Asks for a loop from "Sounds/" by name; it fades in once the one playing has faded out.</summary>
    public void Play(string name) => wanted = AudioClip.Load(App, "Sounds/" + name);

    /// <summary>Follows the sound setting: the music fades out while it is off.</summary>
    public void SetSoundOn(bool on) => soundOn = on;

    protected override void OnEnabled() => musicOn = TavikUtil.Instance.MusicEnabled;

    public override string[] ListNotificationInterests() => new[] { TavikUtil.MSG_SWITCH_MUSIC };

    public override void HandleNotification(INotification notification)
    {
        if (notification.body is bool on) musicOn = on;
    }

    public void OnFrame()
    {
        if (source == null) return;
        var target = soundOn && musicOn ? wanted : null;
        float step = Time.UnscaledDeltaTime * volume / FadeSeconds;
        if (source.Clip != target)
        {
            // The old loop fades out before the new one starts.
            if (source.IsPlaying && source.Volume > 0f)
            {
                source.Volume = MathF.Max(0f, source.Volume - step);
                return;
            }
            source.Stop();
            source.Clip = target;
            source.Volume = 0f;
            if (target != null) source.Play();
            return;
        }
        if (target == null) return;
        if (!source.IsPlaying) source.Play();
        if (source.Volume < volume) source.Volume = MathF.Min(volume, source.Volume + step);
    }
}
