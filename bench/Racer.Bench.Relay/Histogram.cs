/*
 * Counts latencies in fixed buckets, so results from threads and processes can be added together
 * and percentiles read from the sum. Add fills it, Encode and Decode carry it through a line of
 * text, and Merge sums bucket by bucket.
 */
using System.Globalization;
using System.Text;

namespace Racer.Bench.Relay;

/// <summary>Latencies in 10 µs steps up to a second, so load processes can hand their counts to the coordinator and be merged.</summary>
public sealed class Histogram
{
    private const double StepMs = 0.01;
    private readonly long[] counts = new long[100_000];

    public long Count { get; private set; }
    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        // Truncates to a bucket: 0.537 ms goes to index 53. Anything of a second or more lands in
        // the last bucket, and a negative value in the first.
        counts[Math.Clamp((int)(ms / StepMs), 0, counts.Length - 1)]++;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    public void Merge(Histogram other)
    {
        for (int i = 0; i < counts.Length; i++) counts[i] += other.counts[i];
        Count += other.Count;
        MaxMs = Math.Max(MaxMs, other.MaxMs);
    }

    public double Percentile(double p)
    {
        if (Count == 0) return double.NaN;
        // The rank is rounded up: the median of 5 values is the third smallest. The answer is its
        // bucket's middle, so bucket 53 reads as 0.535 ms.
        long rank = (long)Math.Ceiling(p * Count), seen = 0;
        for (int i = 0; i < counts.Length; i++)
            if ((seen += counts[i]) >= rank) return (i + 0.5) * StepMs;
        return MaxMs;
    }

    /// <summary>One word: the maximum, then the non-empty buckets as index:count.</summary>
    public string Encode()
    {
        // An empty histogram becomes just "0", which Decode reads back as no counts.
        var sb = new StringBuilder(MaxMs.ToString("R", CultureInfo.InvariantCulture));
        for (int i = 0; i < counts.Length; i++)
            if (counts[i] > 0) sb.Append(',').Append(i).Append(':').Append(counts[i]);
        return sb.ToString();
    }

    public static Histogram Decode(string text)
    {
        var h = new Histogram();
        var parts = text.Split(',');
        h.MaxMs = double.Parse(parts[0], CultureInfo.InvariantCulture);
        foreach (var p in parts.Skip(1))
        {
            int colon = p.IndexOf(':');
            long n = long.Parse(p.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            h.counts[int.Parse(p.AsSpan(0, colon), CultureInfo.InvariantCulture)] += n;
            h.Count += n;
        }
        return h;
    }
}
