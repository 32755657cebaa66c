namespace tavik.Device;

/// <summary>Alerts in the style of the operating system's: each reports the pressed button through its callback.</summary>
public interface INativePopups
{
    void ShowMessage(string title, string message, string ok, Action<NativeMessageType> callback);
    void ShowDialog(string title, string message, string yes, string no, Action<NativeMessageType> callback);
    void ShowRateUs(string title, string message, string rate, string remind, string declined, Action<NativeMessageType> callback);
}

public interface INativeUrl
{
    void OpenURL(string url);
}

public interface IVibrate
{
    void Vibrate(VibrateType typ);
    bool IsVibrateEnabled();
    void SetVibrateEnabled(bool isEnabled);
}
