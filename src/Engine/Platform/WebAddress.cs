namespace TowerRun.Engine.Platform;

/// <summary>Addresses the program may request or open. The text may come from a server, a setting or a flag, so only web addresses pass.</summary>
public static class WebAddress
{
    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsHttp(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
