namespace Racer.Services.Reporting;

/// <summary>The last lines written to a log, for a crash report. Safe to add to from any thread.</summary>
public sealed class RecentLines(int capacity = 50)
{
    private readonly Queue<string> lines = new();
    private readonly object gate = new();

    public void Add(string line)
    {
        lock (gate)
        {
            lines.Enqueue(line.Length > 500 ? line[..500] : line);
            while (lines.Count > Math.Max(1, capacity)) lines.Dequeue();
        }
    }

    public IReadOnlyList<string> Snapshot() { lock (gate) return lines.ToArray(); }
}
