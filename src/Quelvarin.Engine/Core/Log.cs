using System.Collections.Concurrent;

namespace Quelvarin.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, string Source);

/// <summary>
/// Where log lines go. One sink belongs to each host; background threads of that host bind to it
/// explicitly. The sink may be written from any thread.
/// </summary>
public sealed class LogSink
{
    private readonly ConcurrentQueue<LogEntry>? captured;
    private readonly int captureLimit;
    private TextWriter? writer;
    private readonly object writerGate = new();

    public LogSink(TextWriter? writer = null, bool capture = false, int captureLimit = 20_000)
    {
        this.writer = writer;
        this.captureLimit = captureLimit;
        if (capture)
        {
            captured = new ConcurrentQueue<LogEntry>();
        }
    }

    /// <summary>The lowest level that reaches the writer; captured lines keep every level.</summary>
    public LogLevel WriterLevel { get; set; } = LogLevel.Info;

    public event Action<LogEntry>? LineWritten;

    public void SetWriter(TextWriter? newWriter)
    {
        lock (writerGate)
        {
            writer = newWriter;
        }
    }

    public void Write(LogLevel level, string message, string source = "")
    {
        var entry = new LogEntry(level, message, source);
        if (captured != null)
        {
            captured.Enqueue(entry);
            while (captured.Count > captureLimit && captured.TryDequeue(out _))
            {
            }
        }

        if (writer != null && level >= WriterLevel)
        {
            lock (writerGate)
            {
                writer?.WriteLine(Format(entry));
                writer?.Flush();
            }
        }

        LineWritten?.Invoke(entry);
    }

    public static string Format(LogEntry entry)
    {
        var tag = entry.Level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARNING",
            _ => "ERROR",
        };
        return entry.Source.Length == 0 ? $"[{tag}] {entry.Message}" : $"[{tag}] [{entry.Source}] {entry.Message}";
    }

    /// <summary>Captured lines, oldest first (empty when this sink does not capture).</summary>
    public IReadOnlyList<LogEntry> Entries => captured == null ? Array.Empty<LogEntry>() : captured.ToArray();

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string messagePart) => Entries.Any(e => e.Message.Contains(messagePart, StringComparison.Ordinal));

    public void Clear()
    {
        captured?.Clear();
    }
}

/// <summary>The one logging entry point of the engine and the game.</summary>
public static class Log
{
    [ThreadStatic] private static LogSink? threadSink;

    /// <summary>Lines logged on a thread with no host and no binding land here.</summary>
    public static LogSink Global { get; } = new(Console.Error);

    public static LogSink Current => threadSink ?? Global;

    /// <summary>Routes this thread's lines to a sink until the returned scope ends (for background threads).</summary>
    public static IDisposable Bind(LogSink sink)
    {
        var previous = threadSink;
        threadSink = sink;
        return new Restore(previous);
    }

    internal static void SetThreadSink(LogSink? sink) => threadSink = sink;

    public static void Write(LogLevel level, string message, string source = "") => Current.Write(level, message, source);

    public static void Debug(string message) => Current.Write(LogLevel.Debug, message);

    public static void Info(string message) => Current.Write(LogLevel.Info, message);

    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);

    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context = "")
    {
        Current.Write(LogLevel.Error, context.Length == 0 ? exception.ToString() : context + ": " + exception);
    }

    private sealed class Restore(LogSink? previous) : IDisposable
    {
        public void Dispose() => threadSink = previous;
    }
}
