using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Racer.Engine.Diagnostics;

/// <summary>
/// The game's log, written through Microsoft.Extensions.Logging (by default one-line entries on standard error).
/// Messages may be templates with named values ("Connecting to {Host}"), kept as structured values for the sinks.
/// Tests capture entries with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private const string Category = "Racer";
    private static readonly List<Action<LogEntry>> sinks = new();
    private static readonly object gate = new();
    // The captures of the code writing an entry; see LogCapture.
    private static readonly AsyncLocal<LogCapture[]?> captures = new();
    private static ILoggerFactory? factory;
    private static ILogger? logger;

    /// <summary>Whether entries also go to the logger (off in tests that capture).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The lowest level that reaches the logger.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The factory entries are written to; by default one-line console entries on standard error.</summary>
    public static ILoggerFactory Factory
    {
        get
        {
            lock (gate) return factory ??= CreateConsoleFactory();
        }
        set
        {
            lock (gate)
            {
                factory = value;
                logger = null;
            }
        }
    }

    /// <summary>The one format of every entry the game prints, its embedded backend's too: one line each, on standard error.</summary>
    public static void ConfigureConsole(ILoggingBuilder builder) => builder
        .SetMinimumLevel(MsLogLevel.Trace)
        .AddConsole(o => o.LogToStandardErrorThreshold = MsLogLevel.Trace)
        .AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
            o.IncludeScopes = false;
        });

    public static void Debug(string message, params object?[] values) => Write(LogLevel.Debug, message, values, null);
    public static void Info(string message, params object?[] values) => Write(LogLevel.Info, message, values, null);
    public static void Warning(string message, params object?[] values) => Write(LogLevel.Warning, message, values, null);
    public static void Error(string message, params object?[] values) => Write(LogLevel.Error, message, values, null);

    /// <summary>An error with its exception; the stack trace goes with it.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context ?? exception.Message, [], exception);

    /// <summary>
    /// Writes out the entries the logger still holds (the console's writer runs on a thread of its own, so the last
    /// lines, a fatal error's say, would otherwise be lost when the process ends); called at the program's end. An
    /// entry written later is written through a new logger.
    /// </summary>
    public static void Flush()
    {
        ILoggerFactory? current;
        lock (gate)
        {
            current = factory;
            factory = null;
            logger = null;
        }
        current?.Dispose();
    }

    /// <summary>Collects every entry until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        var open = captures.Value;
        captures.Value = open is null ? [capture] : [.. open.Where(c => !c.Disposed), capture];
        return capture;
    }

    internal static void Forget(LogCapture capture)
    {
        var open = captures.Value;
        if (open is not null && open.Contains(capture))
            captures.Value = open.Length == 1 ? null : open.Where(c => c != capture).ToArray();
    }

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

    private static void Write(LogLevel level, string template, object?[] values, Exception? exception)
    {
        // Plain messages (the usual case) are their own text: braces in them are not holes.
        var state = values.Length == 0 ? null : new LogTemplate(template, values);
        var entry = new LogEntry(level, state?.Text ?? template, exception) { Template = template, Values = values };
        Action<LogEntry>[] current;
        lock (gate) current = sinks.Count == 0 ? Array.Empty<Action<LogEntry>>() : sinks.ToArray();
        foreach (var sink in current) sink(entry);
        if (captures.Value is { } open)
            foreach (var capture in open) capture.Add(entry);
        if (!WriteToConsole || level < ConsoleLevel) return;

        ILogger target;
        lock (gate) target = logger ??= (factory ??= CreateConsoleFactory()).CreateLogger(Category);
        var msLevel = level switch
        {
            LogLevel.Debug => MsLogLevel.Debug,
            LogLevel.Info => MsLogLevel.Information,
            LogLevel.Warning => MsLogLevel.Warning,
            _ => MsLogLevel.Error,
        };
        if (state is not null) target.Log(msLevel, default, state, exception, static (s, _) => s.Text);
        else target.Log(msLevel, default, entry.Message, exception, static (s, _) => s);
    }

    private static ILoggerFactory CreateConsoleFactory() => LoggerFactory.Create(ConfigureConsole);
}
