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

    /// <summary>Further attempts after a failure to reach the server or a 502/503/504 answer.</summary>
    public int Retries { get; init; } = 2;

    /// <summary>Wait before the first retry; doubled for each next one.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeProvider Time { get; init; } = TimeProvider.System;
}
