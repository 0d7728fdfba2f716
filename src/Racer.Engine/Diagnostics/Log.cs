namespace Racer.Engine.Diagnostics;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One entry written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>The game's log. Writes to standard error by default; tests capture entries with <see cref="Capture"/>.</summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> sinks = new();
    private static readonly object gate = new();

    /// <summary>Whether entries also go to the console (off in tests that capture).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The lowest level that reaches the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message, null));
    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, null));
    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message, null));
    public static void Exception(Exception exception, string? context = null) =>
        Write(new LogEntry(LogLevel.Exception, context ?? exception.Message, exception));

    /// <summary>Collects every entry until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>Calls <paramref name="listener"/> with every entry, from the writing thread, until the result is disposed.</summary>
    public static IDisposable Listen(Action<LogEntry> listener)
    {
        AddSink(listener);
        return new Listening(listener);
    }

    private sealed class Listening(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose() => RemoveSink(listener);
    }

    internal static void AddSink(Action<LogEntry> sink) { lock (gate) sinks.Add(sink); }
    internal static void RemoveSink(Action<LogEntry> sink) { lock (gate) sinks.Remove(sink); }

    private static void Write(LogEntry entry)
    {
        Action<LogEntry>[] current;
        lock (gate) current = sinks.Count == 0 ? Array.Empty<Action<LogEntry>>() : sinks.ToArray();
        foreach (var sink in current) sink(entry);
        if (WriteToConsole && entry.Level >= ConsoleLevel)
        {
            var text = entry.Exception is null ? entry.Message : $"{entry.Message}\n{entry.Exception}";
            Console.Error.WriteLine($"[{entry.Level}] {text}");
        }
    }
}

/// <summary>Entries written while this capture is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly Action<LogEntry> sink;

    internal LogCapture()
    {
        sink = e => { lock (entries) entries.Add(e); };
        Log.AddSink(sink);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(sink);
}
