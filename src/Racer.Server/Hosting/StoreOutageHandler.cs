using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Racer.Server.Storage;

namespace Racer.Server.Hosting;

/// <summary>Answers a request that met a store outage with 503 and Retry-After, which clients retry; other faults stay 500.</summary>
public sealed class StoreOutageHandler(StoreStatus status, IProblemDetailsService problems) : IExceptionHandler
{
    public const string Detail = "The game's data store is not available at the moment; try again shortly.";

    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken cancellationToken)
    {
        if (!StoreFaults.IsOutage(exception)) return false;
        status.Failed(exception);
        await WriteAsync(context, problems);
        return true;
    }

    /// <summary>Writes the 503 answer (also for requests refused before they reach the store).</summary>
    public static ValueTask WriteAsync(HttpContext context, IProblemDetailsService problems)
    {
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        context.Response.Headers.RetryAfter = StoreStatus.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return problems.WriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            ProblemDetails = new ProblemDetails { Status = StatusCodes.Status503ServiceUnavailable, Title = "Service unavailable", Detail = Detail },
        });
    }
}
