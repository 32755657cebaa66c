using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace TowerRun.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the debug log with where it came from.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, LogStack Stack)
{
    /// <summary>The stack the line was logged from, as text; empty for information and warnings.</summary>
    public string StackTrace => Stack?.Text ?? string.Empty;
}

/// <summary>
/// Where an error was logged. The frames are taken when it is logged; their text is made only when someone reads
/// it (the recent-error list is read by feedback, rarely), since building it costs several times the taking.
/// </summary>
public sealed class LogStack
{
    readonly StackTrace frames;
    string text;

    LogStack(StackTrace frames, string text)
    {
        this.frames = frames;
        this.text = text;
    }

    internal static LogStack Of(StackTrace frames) => new(frames, null);

    /// <summary>A stack already written out (an exception's).</summary>
    internal static LogStack Of(string text) => new(null, text ?? string.Empty);

    public string Text => text ??= frames.ToString();

    public override string ToString() => Text;
}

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
    // (about 3 MB kept for the rest of the run, and tens of milliseconds on the frame of the first error). Kept a
    // frame of its own, so the stack begins at its caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Error(string text) => Write(LogLevel.Error, text, LogStack.Of(new StackTrace(1, fNeedFileInfo: false)));
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}", LogStack.Of(e.StackTrace));

    void Write(LogLevel level, string text, LogStack stack)
    {
        var m = new LogMessage(level, text, stack);
        Sink?.Invoke(m);
        MessageReceived?.Invoke(m);
    }
}
