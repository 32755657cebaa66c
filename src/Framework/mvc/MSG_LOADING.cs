namespace tavik.mvc;

/// <summary>Loading overlay notifications, for listeners an app may add.</summary>
public static class MSG_LOADING
{
    public const string ON = "MSG_LOADING_ON";
    public const string OFF = "MSG_LOADING_OFF";
}
