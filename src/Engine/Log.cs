namespace Engine;

/// <summary>Severity of a debug-log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>Receives debug-log lines.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>A sink that can also take a line as characters a caller formatted into a buffer of its own, valid for the
/// call only: a line written that way makes no string for this sink.</summary>
public interface ILogCharsSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message, long frame);
}

/// <summary>The engine's one debug log, with levels and replaceable sinks.</summary>
/// <remarks>
/// Thread-safe: socket and heart-beat threads log too. Sinks are called under the log's lock, one line at a time.
/// Secrets (tokens, device ids, the service header) must never be passed in; callers mask them.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new StandardErrorSink()];

    /// <summary>Lines below this level are dropped before any sink sees them.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Whether a line of this level reaches any sink: a caller that builds a costly line on a hot path
    /// (a battle hit) asks first, so a run without a listener makes no text at all.</summary>
    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel && Volatile.Read(ref sinks).Length > 0;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with the name of what was running when it was thrown.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, EngineHost.Current?.FrameCount ?? -1);
        lock (Gate)
        {
            foreach (var sink in sinks)
            {
                sink.Write(entry);
            }
        }
    }

    /// <summary>A line the caller formatted into its own buffer: sinks that take characters write it from there, the
    /// others get it as a string, made once for all of them.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var frame = EngineHost.Current?.FrameCount ?? -1;
        string? text = null;
        lock (Gate)
        {
            foreach (var sink in sinks)
            {
                if (sink is ILogCharsSink chars)
                {
                    chars.Write(level, message, frame);
                }
                else
                {
                    sink.Write(new LogEntry(level, text ??= message.ToString(), frame));
                }
            }
        }
    }

    /// <summary>Replaces every sink by the given ones.</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate)
        {
            sinks = [.. newSinks];
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    /// <summary>Collects every line logged until the capture is disposed (tests read it).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }

    [ResetStatics]
    internal static void Reset()
    {
        MinimumLevel = LogLevel.Debug;
        SetSinks(new StandardErrorSink());
    }
}

/// <summary>Writes log lines to standard error, the program's diagnostic stream.</summary>
public sealed class StandardErrorSink : ILogCharsSink
{
    private readonly LogLineBuffer line = new();

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Frame);

    // Console.Error is looked up at each line: a host or test may have set another error stream since.
    public void Write(LogLevel level, ReadOnlySpan<char> message, long frame) => line.WriteTo(Console.Error, level, message);
}

/// <summary>Writes each line as "[Level] message" to a text writer, in one write of the whole line from a buffer it
/// keeps, so a line costs no string of its own.</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogCharsSink
{
    private readonly TextWriter writer = writer ?? throw new ArgumentNullException(nameof(writer));
    private readonly LogLineBuffer line = new();

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Frame);

    public void Write(LogLevel level, ReadOnlySpan<char> message, long frame) => line.WriteTo(writer, level, message);
}

/// <summary>A sink's buffer for "[Level] message": the whole line is handed to the writer in one call.</summary>
/// <remarks>The log calls its sinks one line at a time under its lock, which also guards the buffer.</remarks>
internal sealed class LogLineBuffer
{
    private static readonly string[] LevelNames = ["[Debug] ", "[Info] ", "[Warning] ", "[Error] "];

    private char[] buffer = new char[256];

    public void WriteTo(TextWriter to, LogLevel level, ReadOnlySpan<char> message)
    {
        var prefix = (uint)level < (uint)LevelNames.Length ? LevelNames[(int)level] : "[" + level + "] ";
        var length = prefix.Length + message.Length;
        if (buffer.Length < length)
        {
            buffer = new char[Math.Max(length, buffer.Length * 2)];
        }

        prefix.CopyTo(buffer);
        message.CopyTo(buffer.AsSpan(prefix.Length));
        to.WriteLine(buffer.AsSpan(0, length));
    }
}

/// <summary>A sink that keeps the lines it receives; dispose it to stop capturing.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return [.. entries];
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(in LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
