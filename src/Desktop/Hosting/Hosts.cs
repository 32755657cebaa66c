namespace TowerRun.Desktop.Hosting;

/// <summary>Chooses the host the command line asks for.</summary>
public static class Hosts
{
    /// <summary>The window host, or null in a build without one.</summary>
    public static IHost Window() => null;
}
