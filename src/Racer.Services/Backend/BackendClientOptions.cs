namespace Racer.Services.Backend;

/// <summary>Behaviour of a <see cref="BackendClient"/>.</summary>
public sealed class BackendClientOptions
{
    /// <summary>Longest wait for one answer; a request that takes longer fails as a cancellation.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Refresh a session that is about to expire (or that the server no longer takes) before a call.</summary>
    public bool AutoRefreshSession { get; init; } = true;

    /// <summary>A session that expires within this margin is refreshed first.</summary>
    public TimeSpan RefreshMargin { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Further attempts of a request that failed in a way that is safe to try again (see <see cref="BackendRetry"/>).</summary>
    public int Retries { get; init; } = 2;

    /// <summary>Typical wait before the first retry; about doubled for each next one, with random jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Longest Retry-After the client waits for; an answer that asks for longer is passed on at once.</summary>
    public TimeSpan MaxRetryAfter { get; init; } = TimeSpan.FromSeconds(10);

    public TimeProvider Time { get; init; } = TimeProvider.System;
}
