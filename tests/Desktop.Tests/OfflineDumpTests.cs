using System.Text.Json;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests;

/// <summary>A saved game opened three hours later shows the offline earnings popup, and the state dump says with what.</summary>
public sealed class OfflineDumpTests
{
    [Fact]
    public void ClockOffsetThreeOpensTheOfflinePopupWithItsAmountInTheDump()
    {
        string dir = TestApp.NewDataDirectory();
        string dump = Path.Combine(dir, "state.json");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, Program.Run(["--headless", "--frames", "30", "--data-dir", dir], output, errors));

        int code = Program.Run(["--headless", "--frames", "30", "--data-dir", dir, "--clock-offset", "3", "--dump-state", dump], output, errors);

        Assert.True(code == 0, errors.ToString());
        var state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.True(state.GetProperty("screens").GetProperty("offLineView").GetBoolean());
        Assert.Equal("300", state.GetProperty("offline").GetProperty("amount").GetString());
    }

    // Berlin's clocks go forward at 01:00 UTC on 29 March 2026 and back at 01:00 UTC on 25 October 2026. Time away is
    // the time between the two moments: 1.5 h over the spring switch pays nothing though the wall clock moved 2.5 h,
    // and 2.5 h over the autumn one pays two hours though the wall clock moved 1.5 h.
    [Theory]
    [InlineData("2026-03-29T01:00:00Z", 1.5, null)]
    [InlineData("2026-10-25T01:00:00Z", 2.5, "200")]
    public void OfflineTimeAcrossADaylightSavingSwitchIsTheTimeBetweenTheMoments(string switchUtc, double hoursAway, string pays)
    {
        if (OperatingSystem.IsWindows()) return; // TZ names a zone on Unix only
        string dir = TestApp.NewDataDirectory();
        string dump = Path.Combine(dir, "state.json");
        var moment = DateTime.Parse(switchUtc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        string Offset(double fromSwitch) => (moment.AddHours(fromSwitch) - DateTime.UtcNow).TotalHours.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        void Berlin(IDictionary<string, string> env) => env["TZ"] = "Europe/Berlin";

        Assert.Equal(0, Window.TowerrunProcess.Run(["--headless", "--frames", "30", "--data-dir", dir, "--clock-offset", Offset(-hoursAway / 2)], out string closed, Berlin));
        int code = Window.TowerrunProcess.Run(["--headless", "--frames", "30", "--data-dir", dir, "--clock-offset", Offset(hoursAway / 2), "--dump-state", dump], out string opened, Berlin);

        Assert.True(code == 0, closed + opened);
        var state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(pays != null, state.GetProperty("screens").GetProperty("offLineView").GetBoolean());
        Assert.Equal(pays, state.TryGetProperty("offline", out var offline) ? offline.GetProperty("amount").GetString() : null);
    }
}
