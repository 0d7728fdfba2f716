using System.Net;
using Polly;
using Polly.Retry;

namespace Racer.Services.Backend;

/// <summary>
/// When the client tries a request again. A request that reached the server may have done its work, so only what is
/// safe to repeat (reads, device authentication, session refresh) is sent again after a failure in flight or a 502/504;
/// any request is sent again when it never left (the connection could not be made) or the server said it did not take
/// it (503, 429). Waits grow exponentially with jitter; a Retry-After answer sets the wait, and one longer than
/// <see cref="BackendClientOptions.MaxRetryAfter"/> is not waited for.
/// </summary>
internal static class BackendRetry
{
    /// <summary>Marks the attempt's request as safe to repeat.</summary>
    public static readonly ResiliencePropertyKey<bool> Repeatable = new("racer.repeatable");

    public static ResiliencePipeline<HttpResponseMessage> Build(BackendClientOptions options)
    {
        if (options.Retries <= 0) return ResiliencePipeline<HttpResponseMessage>.Empty;
        return new ResiliencePipelineBuilder<HttpResponseMessage> { TimeProvider = options.Time }
            .AddRetry(new RetryStrategyOptions<HttpResponseMessage>
            {
                MaxRetryAttempts = options.Retries,
                Delay = options.RetryDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                ShouldHandle = args => ValueTask.FromResult(ShouldRetry(args.Outcome, args.Context.Properties.GetValue(Repeatable, false), options)),
                DelayGenerator = args => ValueTask.FromResult(RetryAfter(args.Outcome.Result, options.Time)),
                OnRetry = args =>
                {
                    // The answer that is not passed on is let go before the next attempt.
                    args.Outcome.Result?.Dispose();
                    return ValueTask.CompletedTask;
                },
            })
            .Build();
    }

    public static bool ShouldRetry(Outcome<HttpResponseMessage> outcome, bool repeatable, BackendClientOptions options)
    {
        if (outcome.Exception is HttpRequestException e)
            return repeatable || e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError;
        if (outcome.Result is not { } response) return false;
        if (RetryAfter(response, options.Time) is { } wait && wait > options.MaxRetryAfter) return false;
        return response.StatusCode switch
        {
            HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests => true,
            HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout => repeatable,
            _ => false,
        };
    }

    /// <summary>The wait the server asked for in Retry-After (seconds or a date), or null.</summary>
    public static TimeSpan? RetryAfter(HttpResponseMessage? response, TimeProvider time)
    {
        var header = response?.Headers.RetryAfter;
        if (header?.Delta is { } delta) return delta < TimeSpan.Zero ? TimeSpan.Zero : delta;
        if (header?.Date is { } date)
        {
            var wait = date - time.GetUtcNow();
            return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        }
        return null;
    }
}
