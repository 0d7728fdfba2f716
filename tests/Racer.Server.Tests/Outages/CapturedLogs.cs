/*
 * Gathers log lines in memory so that a test can count or print them. Every logger it creates adds
 * to the one list in its owner, whatever the category. The server logs from many threads, so each
 * read and write of that list takes the same lock.
 */
using Microsoft.Extensions.Logging;

namespace Racer.Server.Tests.Outages;

/// <summary>A logger factory that keeps every entry's text, to count what the server logged.</summary>
internal sealed class CapturedLogs : ILoggerProvider
{
    private readonly List<string> lines = [];

    /// <summary>
    /// Each read builds another factory, but all feed this instance's list; entries below
    /// Information are dropped before they get here.
    /// </summary>
    public ILoggerFactory Factory => LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Information).AddProvider(this));

    public int Count(string text)
    {
        lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public override string ToString()
    {
        lock (lines) return string.Join("\n", lines);
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(CapturedLogs owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner.lines) owner.lines.Add($"{logLevel}: {formatter(state, exception)}");
        }
    }
}
