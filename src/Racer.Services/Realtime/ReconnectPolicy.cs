namespace Racer.Services.Realtime;

/// <summary>Waits between reconnect attempts: doubling from <see cref="First"/> up to <see cref="Cap"/>, at most <see cref="MaxAttempts"/> tries.</summary>
public sealed record ReconnectPolicy(TimeSpan First, TimeSpan Cap, int MaxAttempts)
{
    public static ReconnectPolicy Default { get; } = new(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(16), 10);

    /// <summary>The wait before attempt <paramref name="attempt"/> (0 first); null once the attempts are used up.</summary>
    public TimeSpan? Delay(int attempt)
    {
        if (attempt < 0 || attempt >= MaxAttempts) return null;
        double ms = First.TotalMilliseconds * Math.Pow(2, Math.Min(attempt, 30));
        return TimeSpan.FromMilliseconds(Math.Min(ms, Cap.TotalMilliseconds));
    }
}
