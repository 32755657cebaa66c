using tavik.mvc;

namespace tavik;

/// <summary>The player's switches, kept in local storage and announced when they change, and the device services.</summary>
public sealed partial class TavikUtil : IVibrate
{
    public const string MSG_SWITCH_SOUND = "MSG_SWITCH_SOUND";
    public const string MSG_SWITCH_MUSIC = "MSG_SWITCH_MUSIC";
    public const string MSG_SWITCH_VIBRATION = "MSG_SWITCH_VIBRATION";
    public const string KEY_VIBRATE = "_vibrate_";

    const string SoundKey = "sound_switch";
    const string MusicKey = "music_switch";
    const string VibrationKey = "vibration_switch";

    /// <summary>The platform's vibrator; the desktop only records requests.</summary>
    public IVibrator Vibrator { get; set; } = new RecordingVibrator(ms => TowerRun.Engine.Platform.Vibrator.Of(TowerRun.Engine.Core.App.Current).Vibrate(ms));

    public bool SoundEnabled
    {
        get => ReadSwitch(SoundKey);
        set => SetSwitch(SoundKey, value, MSG_SWITCH_SOUND);
    }

    public bool MusicEnabled
    {
        get => ReadSwitch(MusicKey);
        set => SetSwitch(MusicKey, value, MSG_SWITCH_MUSIC);
    }

    public bool VibrationEnabled
    {
        get => ReadSwitch(VibrationKey);
        set => SetSwitch(VibrationKey, value, MSG_SWITCH_VIBRATION);
    }

    /// <summary>Stores and announces a change; writing the current value does neither.</summary>
    void SetSwitch(string key, bool value, string notificationName)
    {
        if (ReadSwitch(key) == value) return;
        SetItem(key, value);
        Facade.getInstance().SendNotification(notificationName, value, null);
    }

    public bool IsVibrateEnabled() => ReadSwitch(KEY_VIBRATE);

    /// <summary>A switch's stored value; on (the default) when its file is damaged.</summary>
    bool ReadSwitch(string key) => GetItemOrDefault(key, true);

    public void SetVibrateEnabled(bool isEnabled) => SetItem(KEY_VIBRATE, isEnabled);

    public void Vibrate(long milliseconds) => Vibrator.Vibrate(milliseconds);

    public void Vibrate(long[] pattern, int repeat) => Vibrator.Vibrate(pattern, repeat);

    public void CancelVibrate() => Vibrator.Cancel();

    // Typed vibration and the tap engine are iOS haptics; this platform has none.
    public void Vibrate(VibrateType typ) { }
    public void TapEngineNotification(TapEngineNotificationType typ) { }
    public void TapEngineSelection() { }
    public void TapEngineImpact(TapEngineImpactType style) { }
    public bool IsSupportTapEngine() => false;

    /// <summary>Whether the platform reports the internet reachable (mobile data or a local network); sends no request.</summary>
    public bool IsNetworkReachability() => app.Device.InternetReachable();
}
