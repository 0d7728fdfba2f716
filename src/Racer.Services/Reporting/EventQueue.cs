using System.Text;
using System.Text.Json;
using Racer.Services.Backend;

namespace Racer.Services.Reporting;

/// <summary>
/// Events waiting to be sent, kept in a file (one JSON event a line) so they survive a crash or an offline run.
/// Appends are flushed at once; removals rewrite the file through a temporary file renamed over it. Safe to use from
/// several threads.
/// </summary>
public sealed class EventQueue
{
    private readonly object gate = new();
    private readonly List<(ReportEvent Event, int Bytes)> events = new();
    private readonly int capacity;

    public EventQueue(string path, int capacity = ReportingLimits.MaxQueuedEvents)
    {
        Path = path;
        this.capacity = Math.Max(1, capacity);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Load();
    }

    public string Path { get; }

    /// <summary>Lines of the file that could not be read when it was opened (they are dropped).</summary>
    public int UnreadableLines { get; private set; }

    public int Count { get { lock (gate) return events.Count; } }

    public void Enqueue(ReportEvent e)
    {
        var line = JsonSerializer.Serialize(e, BackendWire.Json);
        lock (gate)
        {
            events.Add((e, Encoding.UTF8.GetByteCount(line) + 1));
            if (events.Count > capacity)
            {
                events.RemoveRange(0, events.Count - capacity);
                Rewrite();
                return;
            }
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
    }

    /// <summary>The oldest events that fit one batch: at most <paramref name="maxEvents"/> and about <paramref name="maxBytes"/> of JSON.</summary>
    public IReadOnlyList<ReportEvent> Peek(int maxEvents = ReportingLimits.MaxEventsPerBatch, int maxBytes = ReportingLimits.MaxBatchBytes)
    {
        // Room for the batch's own braces and member name.
        int budget = maxBytes - 64;
        var batch = new List<ReportEvent>();
        lock (gate)
        {
            foreach (var (e, bytes) in events)
            {
                if (batch.Count >= maxEvents || (batch.Count > 0 && budget - bytes < 0)) break;
                batch.Add(e);
                budget -= bytes;
            }
        }
        return batch;
    }

    /// <summary>Takes the given events out of the queue (those the server has).</summary>
    public void Remove(IEnumerable<string> ids)
    {
        var gone = new HashSet<string>(ids, StringComparer.Ordinal);
        lock (gate)
        {
            if (events.RemoveAll(x => gone.Contains(x.Event.Id)) > 0) Rewrite();
        }
    }

    private void Load()
    {
        UnreadableLines = JsonLinesFile.Read<ReportEvent>(Path, e => e is { Id.Length: > 0, Kind.Length: > 0, Data: not null },
            (e, line) => events.Add((e, Encoding.UTF8.GetByteCount(line) + 1)));
        if (events.Count > capacity) events.RemoveRange(0, events.Count - capacity);
        if (UnreadableLines > 0) Rewrite();
    }

    private void Rewrite() => JsonLinesFile.Rewrite(Path, events.Select(x => x.Event));
}
