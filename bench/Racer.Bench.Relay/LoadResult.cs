/*
 * Holds the counts and latencies of one run and derives the table row from them, so rates and
 * ratios are worked out when the row is printed.
 */
namespace Racer.Bench.Relay;

/// <summary>One run's figures: delivery, one-way latency through the server, the server thread's allocations.</summary>
public sealed record LoadResult(long Sent, long Received, double Seconds, double P50, double P99, double Max, double FirstP50, double LastP50,
    long ServerAllocated, long ServerForwarded)
{
    public const string Header = "server                 | sent/s  | delivered | p50 ms | p99 ms | max ms | p50 first s -> last s | bytes/forwarded";

    /// <summary>
    /// With nothing forwarded there is no ratio, so the row shows NaN.
    /// </summary>
    public double BytesPerForwarded => ServerForwarded == 0 ? double.NaN : (double)ServerAllocated / ServerForwarded;

    public string Line(string name) =>
        $"{name,-22} | {Sent / Seconds,7:F0} | {(Sent == 0 ? 0 : (double)Received / Sent),9:P2} | {P50,6:F2} | {P99,6:F2} | {Max,6:F1} | " +
        $"{FirstP50,6:F2} -> {LastP50,6:F2}     | {BytesPerForwarded:F2}";
}
