namespace Racer.Engine.Diagnostics;

/// <summary>
/// Entries written while this capture is alive by the code that made it, and by what that code starts or awaits
/// afterwards: tests running side by side each see their own entries only.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private volatile bool disposed;

    internal LogCapture() { }

    /// <summary>
    /// Returns a copy, so callers can enumerate it while other threads log.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    internal bool Disposed => disposed;

    internal void Add(LogEntry entry)
    {
        if (disposed) return;
        lock (entries) entries.Add(entry);
    }

    public void Dispose()
    {
        disposed = true;
        Log.Forget(this);
    }
}
