namespace Racer.Server.Console;

/// <summary>
/// Limits sign-in attempts per client address: after <see cref="MaxFailures"/> wrong keys within <see cref="Window"/>
/// the address is refused, even with the right key, until the window has passed since its last failure.
/// </summary>
public sealed class SignInThrottle(TimeProvider time)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    // Addresses kept at most; past it the oldest records are dropped, so a flood of addresses cannot fill the memory.
    private const int MaxAddresses = 10_000;

    private readonly Dictionary<string, (int Failures, DateTimeOffset Last)> failures = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>How long the address must still wait, or null when it may try.</summary>
    public TimeSpan? Wait(string address)
    {
        lock (gate)
        {
            if (!failures.TryGetValue(address, out var f)) return null;
            var left = f.Last + Window - time.GetUtcNow();
            if (left <= TimeSpan.Zero)
            {
                failures.Remove(address);
                return null;
            }
            return f.Failures >= MaxFailures ? left : null;
        }
    }

    public void Failed(string address)
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            var f = failures.TryGetValue(address, out var old) && now - old.Last < Window ? old : (Failures: 0, Last: now);
            failures[address] = (f.Failures + 1, now);
            if (failures.Count > MaxAddresses)
                foreach (var stale in failures.OrderBy(p => p.Value.Last).Take(failures.Count - MaxAddresses).Select(p => p.Key).ToList())
                    failures.Remove(stale);
        }
    }

    public void Succeeded(string address)
    {
        lock (gate) failures.Remove(address);
    }
}
