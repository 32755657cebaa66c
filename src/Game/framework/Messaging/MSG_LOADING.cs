namespace tavik;

/// <summary>Loading overlay notifications, for listeners an app may add.</summary>
public static class MSG_LOADING
{
    public static readonly string ON = "MSG_LOADING_ON";
    public static readonly string OFF = "MSG_LOADING_OFF";
}
