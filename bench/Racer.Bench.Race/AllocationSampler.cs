using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Racer.Bench.Race;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type name, to show what a frame
/// allocates when the byte count is not zero. Run enough frames for a few samples.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly ConcurrentDictionary<string, int> samples = new();
    // Runtime events reach a listener late, so samples are kept by their own time stamp, not by when they arrive.
    private DateTime from = DateTime.MaxValue, until = DateTime.MaxValue;

    public void Start() => from = DateTime.UtcNow;
    public void Stop() => until = DateTime.UtcNow;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.TimeStamp < from || e.TimeStamp > until || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
        samples.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }

    public void Print()
    {
        Console.WriteLine("allocation samples by type:");
        foreach (var (type, n) in samples.OrderByDescending(p => p.Value)) Console.WriteLine($"  {n,5}  {type}");
    }
}
