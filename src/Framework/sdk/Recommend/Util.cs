using tavik;
using TowerRun.Engine.Core;

namespace tavik.sdk.Recommend;

public static class Util
{
    // Width / height ratios of the screens each picture set was drawn for, portrait and landscape.
    static readonly float[] IPhoneSERatios = { 0.5633803f, 1.775f, 0.6147186f, 1.6267606f };
    static readonly float[] IPhoneXRatios = { 0.46182266f, 2.1653333f, 0.46205357f, 2.164251f };
    static readonly float[] IPadRatios = { 0.75f, 1.3333334f, 0.74963397f, 1.3339844f };

    /// <summary>Whether the internet is reachable (carrier data or a local network).</summary>
    public static bool HasNetwork() => TavikUtil.Instance.IsNetworkReachability();

    /// <summary>The device class of the running app's screen.</summary>
    public static DeviceModel GetDevice() => GetDevice(App.Current.Device.ScreenWidth, App.Current.Device.ScreenHeight);

    /// <summary>The device class of a screen: the first class with a ratio approximately equal to width / height; none gives <see cref="DeviceModel.IPhoneSE"/>.</summary>
    public static DeviceModel GetDevice(int width, int height)
    {
        float r = (float)width / height;
        if (Matches(r, IPhoneSERatios)) return DeviceModel.IPhoneSE;
        if (Matches(r, IPhoneXRatios)) return DeviceModel.IPhoneX;
        if (Matches(r, IPadRatios)) return DeviceModel.IPad;
        return DeviceModel.IPhoneSE;
    }

    /// <summary>The element of the server's picture names for a device class.</summary>
    public static int BackgroundIndex(DeviceModel device) => device switch
    {
        DeviceModel.IPad => 0,
        DeviceModel.IPhoneX => 2,
        _ => 1,
    };

    static bool Matches(float r, float[] ratios)
    {
        foreach (float ratio in ratios)
            if (Approximately(r, ratio)) return true;
        return false;
    }

    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Whether a server's id can name a cache file: letters, digits, '-' and '_' only, so no answer can reach
    /// outside the cache folder.
    /// </summary>
    public static bool IsPlainId(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
