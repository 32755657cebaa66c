using System.Text;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace tavik.sdk.LogCapture;

/// <summary>
/// Log capture: every log message goes to "OutLog.txt" in the persistent folder (emptied at each start, written
/// once a frame), and errors with their stack traces are kept as the recent lines that feedback can attach.
/// </summary>
public sealed class DebugLogSDK : SDKBase, IDebugLog
{
    public const string m_sLogFile = "OutLog.txt";
    /// <summary>Recent error lines kept at most.</summary>
    public const int MaxLines = 21;

    sealed class Shared
    {
        public readonly RecentLines mLines = new();
        public readonly List<string> mWriteTxt = new();
    }

    /// <summary>The recent lines, oldest first; a stack trace among them is written out when it is first read.</summary>
    sealed class RecentLines : IReadOnlyList<string>
    {
        readonly List<object> lines = new(MaxLines);

        public int Count => lines.Count;
        public string this[int index] => lines[index].ToString();

        /// <summary>Adds a line (a text, or a stack that becomes one); the oldest goes beyond 21.</summary>
        public void Add(object line)
        {
            if (lines.Count >= MaxLines) lines.RemoveAt(0);
            lines.Add(line);
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < lines.Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // Shared by every instance of one app (each test app has its own).
    static readonly AppStatic<Shared> shared = new();
    static Shared S => shared.GetOrCreate(static () => new Shared());

    public static IReadOnlyList<string> mLines => S.mLines;

    StreamWriter m_Writer;
    bool closed;
    // The loop's thread, known from the first frame on (the app may be set up on another one).
    int mainThread = -1;
    App app;
    DebugLog subscribedTo;

    public override void OnInit()
    {
        var util = TavikUtil.Instance;
        app = App;
        subscribedTo = App.Log;
        subscribedTo.MessageReceived += LogHandler;
        try
        {
            // Emptied at each start; a folder that cannot be written fails here, as the open below would.
            if (util.IsFileExistInPersistentDataPath(m_sLogFile)) util.RemoveFile(m_sLogFile);
            var stream = OutputGuard.OpenAppend(GetLogFileFullPath());
            m_Writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The adapters after this one still start; only the file copy of the log is missing.
            App.Log.Warning($"SDK>>>>>{m_sLogFile} cannot be opened ({e.Message}); the log is not written to a file in this run.");
        }
    }

    public override void OnUpdate()
    {
        mainThread = Environment.CurrentManagedThreadId;
        WritePending();
    }

    /// <summary>
    /// Writes what is still waiting (the last frame's messages) and closes the file. This adapter shuts down first,
    /// yet the others log their last lines (the play time of the run) after it: those are appended one at a time.
    /// </summary>
    public override void OnDestroy()
    {
        WritePending();
        bool wasOpen = m_Writer != null;
        m_Writer?.Dispose();
        m_Writer = null;
        closed = wasOpen;
    }

    public string GetLogFileFullPath() => TavikUtil.Instance.GetFilePathOfPersistentDataPath(m_sLogFile);

    /// <summary>The recent lines, each after "||" (||A||B); empty when there are none.</summary>
    public string GetRunTimeLogText()
    {
        var lines = S.mLines;
        if (lines.Count == 0) return string.Empty;
        var sb = new StringBuilder();
        for (int i = 0; i < lines.Count; i++) sb.Append("||").Append(lines[i]);
        return sb.ToString();
    }

    public void LogHandler(LogMessage message)
    {
        // A line logged by background work (downloads, mail) joins the lists on the main thread.
        if (mainThread != -1 && Environment.CurrentManagedThreadId != mainThread)
            app.Dispatcher.Post(() => Take(message));
        else
            Take(message);
    }

    void Take(LogMessage message)
    {
        if (closed) AppendAfterClose(message.Text);
        else S.mWriteTxt.Add(message.Text);
        if (message.Level != LogLevel.Error) return;
        // The message and its stack: the stack is kept as taken, written out only if the list is read.
        S.mLines.Add(message.Text);
        S.mLines.Add((object)message.Stack ?? string.Empty);
    }

    /// <summary>Adds one recent line made of the items' texts joined by ", "; the oldest goes beyond 21.</summary>
    public static void Log(params object[] objs) => S.mLines.Add(string.Join(", ", objs));

    void AppendAfterClose(string text)
    {
        try
        {
            using var stream = OutputGuard.OpenAppend(GetLogFileFullPath());
            stream.Write(new UTF8Encoding(false).GetBytes(text + Environment.NewLine));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            closed = false; // nothing more is tried; the line stays in the console log
        }
    }

    void WritePending()
    {
        var pending = S.mWriteTxt;
        int count = pending.Count;
        if (count == 0) return;
        if (m_Writer == null)
        {
            pending.RemoveRange(0, count);
            return;
        }
        try
        {
            for (int i = 0; i < count; i++) m_Writer.WriteLine(pending[i]);
            // Flushed per batch, so a crash loses at most the frame it happened in.
            m_Writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var broken = m_Writer;
            m_Writer = null;
            try { broken.Dispose(); } catch (IOException) { }
            App.Log.Warning($"SDK>>>>>{m_sLogFile} could not be written ({e.Message}); the file copy of the log stops here.");
        }
        // Messages logged while writing stay for the next frame.
        pending.RemoveRange(0, count);
    }
}
