/*
 * Checks which addresses count as web addresses and that opening any other returns a refusal
 * message.
 */
using TowerRun.Desktop.Platform;
using TowerRun.Engine.Platform;

namespace TowerRun.Desktop.Tests.Platform;

public sealed class DesktopBrowserTests
{
    [Theory]
    [InlineData("https://example.org/app?id=1", true)]
    [InlineData("http://127.0.0.1:8080/promo", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesAreOpened(string url, bool openable)
    {
        Assert.Equal(openable, WebAddress.IsHttp(url));
        // Open is called for refused texts only, so the test does not launch a browser for the
        // accepted ones.
        if (!openable) Assert.StartsWith("not an http(s) address", DesktopBrowser.Open(url));
    }
}
