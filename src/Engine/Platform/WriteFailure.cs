namespace TowerRun.Engine.Platform;

/// <summary>What a failed write means to a player, in a few words.</summary>
public static class WriteFailure
{
    const int NoSpace = 28, QuotaExceeded = 122, ReadOnlyFileSystem = 30;

    /// <summary>"the disk is full", "the data folder cannot be written to", or the system's own message.</summary>
    public static string Reason(Exception e) => e switch
    {
        IOException io when (io.HResult & 0xFFFF) is NoSpace or QuotaExceeded || OperatingSystem.IsWindows() && (io.HResult & 0xFFFF) is 0x70 or 0x27 => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == ReadOnlyFileSystem => "the data folder cannot be written to",
        UnauthorizedAccessException => "the data folder cannot be written to",
        _ => e.Message,
    };
}
