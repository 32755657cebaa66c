using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace tavik.Audio;

/// <summary>
/// The game's one sound component: short effects by name from "Sounds/", the background music, light haptic taps,
/// and the player's sound and vibration settings (stored inverted: 0 on, 1 off).
/// </summary>
public sealed class AudioManager : Component
{
    // Clip names under "Sounds/": the names of the packaged files.
    public const string button = "button";
    public const string baoshi = "baoshi";
    public const string diaoluo = "diaoluo";
    public const string shiqu = "shiqu";
    public const string qizi = "qizi";
    public const string speed = "speed";
    public const string lihe = "lihe";
    public const string win = "win";
    public const string lose = "lose";
    public const string kouchu = "kouchu";
    public const string zhuang = "zhuang";
    public const string fanfare = "fanfare";
    /// <summary>The music loops: a cheerful one under a run, a calm one on the screens around it.</summary>
    public const string musicRun = "music_run";
    public const string musicMenu = "music_menu";

    const string SoundKey = FrameworkPrefKeys.SoundEnabled;
    const string ShockKey = FrameworkPrefKeys.VibrationEnabled;
    const long LightTapMilliseconds = 20;

    public bool isSoundEnabled = true;
    public bool isShockEnabled = true;
    /// <summary>Plays the effects.</summary>
    public AudioSource audioSource;
    /// <summary>Plays the background music.</summary>
    public AudioSource bgmAudioSource;
    /// <summary>Fades the loops on <see cref="bgmAudioSource"/>.</summary>
    public MusicPlayer musicPlayer;

    static readonly AppStatic<Action<bool>[]> events = new();

    /// <summary>Raised with the new value whenever the sound setting is set, and with false when it loads as off.</summary>
    public static event Action<bool> OnSoundStatusChangedEvent
    {
        add => Events()[0] += value;
        remove => Events()[0] -= value;
    }

    /// <summary>Raised with the new value whenever the vibration setting is set, and with false when it loads as off.</summary>
    public static event Action<bool> OnShockStatusChangedEvent
    {
        add => Events()[1] += value;
        remove => Events()[1] -= value;
    }

    // The events are shared by all instances of one app, not across apps.
    static Action<bool>[] Events() => events.GetOrCreate(() => new Action<bool>[2]);

    protected override void OnEnabled() => initAudioStatus();

    protected override void OnStarted()
    {
        GameHost.Current?.AudioStarted(this);
        PlayMusic(musicMenu);
    }

    /// <summary>Asks for a music loop by name; it fades in over the one playing.</summary>
    public void PlayMusic(string name) => musicPlayer?.Play(name);

    /// <summary>Loads both settings; only a setting that loads as off raises its event.</summary>
    public void initAudioStatus()
    {
        var prefs = App.Preferences;
        isSoundEnabled = prefs.GetInt(SoundKey, 0) == 0;
        isShockEnabled = prefs.GetInt(ShockKey, 0) == 0;
        musicPlayer?.SetSoundOn(isSoundEnabled);
        if (!isSoundEnabled) Events()[0]?.Invoke(false);
        if (!isShockEnabled) Events()[1]?.Invoke(false);
    }

    /// <summary>Plays an effect on the effects source, cutting off the one it was playing.</summary>
    // Paths made once per clip name for the process (the manager is made again with each scene), so a sound
    // played on every pick-up allocates nothing. Apps side by side (tests) share it: hence concurrent.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> clipPaths = new();

    static string ClipPath(string name)
    {
        if (!clipPaths.TryGetValue(name, out var path)) clipPaths.TryAdd(name, path = "Sounds/" + name);
        return path;
    }

    public void PlayClip(string name)
    {
        var clip = AudioClip.Load(App, ClipPath(name));
        if (!isSoundEnabled || clip == null || audioSource == null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>Plays an effect over whatever the effects source is playing.</summary>
    public void PlayOneShotClip(string name)
    {
        var clip = AudioClip.Load(App, ClipPath(name));
        if (!isSoundEnabled || clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }

    public void ToggleSoundStatus(bool state)
    {
        isSoundEnabled = state;
        App.Preferences.SetInt(SoundKey, state ? 0 : 1);
        Events()[0]?.Invoke(state);
        musicPlayer?.SetSoundOn(state);
        if (bgmAudioSource == null) return;
        if (state) bgmAudioSource.Play();
        else bgmAudioSource.Pause();
    }

    public void ToggleShockStatus(bool state)
    {
        isShockEnabled = state;
        App.Preferences.SetInt(ShockKey, state ? 0 : 1);
        Events()[1]?.Invoke(state);
    }

    /// <summary>A 20 ms vibration when vibration is on, whatever the framework's own vibration switches say; it goes the framework's one vibrator path.</summary>
    public void TapLIGHT()
    {
        if (isShockEnabled) TavikUtil.Instance.Vibrate(LightTapMilliseconds);
    }

    // Medium and heavy taps use the tap engine, which this platform does not have.
    public void TapMIDIUM() { }

    public void TapHEAVY() { }
}
