namespace Racer.Bench.Relay;

/// <summary>
/// One phase's figures: delivery, one-way latency through the server, the server's CPU and allocations, and how long
/// the load threads' turns took (a turn sends what is due and reads every client once: the bench's own resolution).
/// </summary>
public sealed record LoadResult(int Rooms, long Sent, long Received, double Seconds, Histogram All, Histogram First, Histogram Last, Histogram LoadTurns,
    long ServerAllocated, long ServerForwarded, long ServerDropped, long ServerCpuMs)
{
    public const string Header =
        "rooms | server | sent/s  | delivered | p50 ms | p99 ms | max ms | p50 first s -> last s | server cores | µs CPU/forwarded | bytes/forwarded | load turn p99 ms";

    public double P50 => All.Percentile(0.5);
    public double P99 => All.Percentile(0.99);
    public double Delivered => Sent == 0 ? 0 : (double)Received / Sent;
    public double Cores => ServerCpuMs / (Seconds * 1000.0);
    public double CpuMicrosPerForwarded => ServerForwarded == 0 ? double.NaN : ServerCpuMs * 1000.0 / ServerForwarded;
    public double BytesPerForwarded => ServerForwarded == 0 ? double.NaN : (double)ServerAllocated / ServerForwarded;

    /// <summary>The latency of the last second is no worse than the first's by more than a millisecond: no queue grows.</summary>
    public bool Steady => Last.Percentile(0.5) - First.Percentile(0.5) < 1.0;

    public string Line(string name) =>
        $"{Rooms,5} | {name,-6} | {Sent / Seconds,7:F0} | {Delivered,9:P2} | {P50,6:F2} | {P99,6:F2} | {All.MaxMs,6:F1} | " +
        $"{First.Percentile(0.5),6:F2} -> {Last.Percentile(0.5),6:F2}     | {Cores,12:F2} | {CpuMicrosPerForwarded,16:F2} | {BytesPerForwarded,15:F2} | {LoadTurns.Percentile(0.99):F2}";
}
