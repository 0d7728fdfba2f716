/*
 * Registers a sink with Log when constructed and gathers entries under a lock until disposed;
 * those gathered stay readable afterwards.
 */
namespace Racer.Engine.Diagnostics;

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

    /// <summary>
    /// Returns a copy, so callers can enumerate it while other threads log.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(sink);
}
