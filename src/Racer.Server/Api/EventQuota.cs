using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Racer.Server.Hosting;
using Racer.Server.Storage;

namespace Racer.Server.Api;

/// <summary>
/// How much one player may send: a rate of batches (a token bucket per player: <see cref="BackendOptions.EventBatchBurst"/>
/// at once, refilled at <see cref="BackendOptions.EventBatchesPerMinute"/>) and a cap of stored events per UTC day.
/// </summary>
public sealed class EventQuota(IOptions<BackendOptions> options, TimeProvider time)
{
    private const int SweepAbove = 10_000;

    private readonly BackendOptions o = options.Value;
    private readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);

    private sealed class Bucket(double tokens, long at)
    {
        public double Tokens = tokens;
        public long At = at;
    }

    /// <summary>The rate in words, for the refusal.</summary>
    public string Rate => $"{o.EventBatchesPerMinute} event batches a minute ({o.EventBatchBurst} at once)";

    /// <summary>Takes one batch from the player's rate; null when allowed, else the wait until the next one is.</summary>
    public TimeSpan? TakeBatch(string userId)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        double perMs = o.EventBatchesPerMinute / 60_000.0;
        if (buckets.Count > SweepAbove) Sweep(now, perMs);
        var bucket = buckets.GetOrAdd(userId, _ => new Bucket(o.EventBatchBurst, now));
        lock (bucket)
        {
            bucket.Tokens = Math.Min(o.EventBatchBurst, bucket.Tokens + (now - bucket.At) * perMs);
            bucket.At = now;
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                return null;
            }
            return TimeSpan.FromMilliseconds(Math.Ceiling((1 - bucket.Tokens) / perMs));
        }
    }

    /// <summary>Null when the player may store <paramref name="count"/> more events today, else the wait until the next UTC day.</summary>
    public TimeSpan? CheckDay(IEventStore store, string userId, int count)
    {
        var now = time.GetUtcNow();
        var dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        if (store.CountSince(userId, dayStart.ToUnixTimeMilliseconds()) + count <= o.EventsPerPlayerPerDay) return null;
        return dayStart.AddDays(1) - now;
    }

    // Players whose bucket has filled up again are forgotten: a new bucket starts full, the same as theirs.
    private void Sweep(long now, double perMs)
    {
        foreach (var (id, b) in buckets)
            lock (b)
                if (b.Tokens + (now - b.At) * perMs >= o.EventBatchBurst) buckets.TryRemove(id, out _);
    }
}
