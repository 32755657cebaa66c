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
}
