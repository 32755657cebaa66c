namespace TowerRun.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the debug log with where it came from.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace);

/// <summary>The debug log: writes lines to a sink (the console by default) and to every subscriber.</summary>
public sealed class DebugLog
{
    /// <summary>Where lines go besides subscribers; tests can silence it.</summary>
    public Action<LogMessage> Sink { get; set; } = m =>
    {
        if (m.Level == LogLevel.Info && !Verbose) return;
        Console.Error.WriteLine($"[{m.Level}] {m.Text}");
    };

    /// <summary>Print information lines too (the desktop program sets it with --verbose).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Every line, as it is written (the log capture subscribes here).</summary>
    public event Action<LogMessage> MessageReceived;

    public void Info(string text) => Write(LogLevel.Info, text, null);
    public void Warning(string text) => Write(LogLevel.Warning, text, null);
    // The frames without their files and lines: those would load a symbol reader and each assembly's symbol file
    // (about 3 MB kept for the rest of the run, and tens of milliseconds on the frame of the first error).
    public void Error(string text) => Write(LogLevel.Error, text, new System.Diagnostics.StackTrace(1, fNeedFileInfo: false).ToString());
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}", e.StackTrace);

    void Write(LogLevel level, string text, string stack)
    {
        var m = new LogMessage(level, text, stack ?? string.Empty);
        Sink?.Invoke(m);
        MessageReceived?.Invoke(m);
    }
}
