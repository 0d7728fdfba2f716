using Racer.Services.Backend;

namespace Racer.Services.Competition;

/// <summary>
/// Runs waiting to be sent, kept in a file (one JSON run a line) so that a run raced offline, or whose answer was lost,
/// survives a crash or a restart. A run stays until the server has answered for it; the server counts a run id once,
/// so sending it again never counts it twice. Every change rewrites the file through a temporary file renamed over it.
/// Safe to use from several threads.
/// </summary>
public sealed class RunQueue
{
    /// <summary>Most runs kept; beyond it the oldest goes, as a race of long ago matters least.</summary>
    public const int DefaultCapacity = 50;

    private readonly object gate = new();
    private readonly List<RunSubmission> runs = new();
    private readonly int capacity;

    public RunQueue(string path, int capacity = DefaultCapacity)
    {
        Path = path;
        this.capacity = Math.Max(1, capacity);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Load();
    }

    public string Path { get; }

    /// <summary>Lines of the file that could not be read when it was opened (they are dropped).</summary>
    public int UnreadableLines { get; private set; }

    public int Count { get { lock (gate) return runs.Count; } }

    public void Enqueue(RunSubmission run)
    {
        lock (gate)
        {
            if (runs.Any(r => r.Id == run.Id)) return;
            runs.Add(run);
            if (runs.Count > capacity) runs.RemoveRange(0, runs.Count - capacity);
            Rewrite();
        }
    }

    /// <summary>The oldest run waiting, or null.</summary>
    public RunSubmission? Peek()
    {
        lock (gate) return runs.Count > 0 ? runs[0] : null;
    }

    public void Remove(string id)
    {
        lock (gate)
        {
            if (runs.RemoveAll(r => r.Id == id) > 0) Rewrite();
        }
    }

    private void Load()
    {
        UnreadableLines = JsonLinesFile.Read<RunSubmission>(Path, r => r is { Id.Length: > 0, Trace.Length: > 0, Claim: not null }, (r, _) => runs.Add(r));
        if (runs.Count > capacity) runs.RemoveRange(0, runs.Count - capacity);
        if (UnreadableLines > 0) Rewrite();
    }

    private void Rewrite() => JsonLinesFile.Rewrite(Path, runs);
}
