/*
 * Builds the API's error answers as problem details, one helper per status with a fixed title and
 * the caller's own detail text. The helpers share one private factory, and the 429 helper also
 * writes a header to the response first.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Racer.Server.Api;

/// <summary>The refusals the API answers with, as problem details with a clear message.</summary>
public static class ApiProblems
{
    public static ProblemHttpResult BadRequest(string detail) => Problem(StatusCodes.Status400BadRequest, "Bad request", detail);
    public static ProblemHttpResult Unauthorized(string detail) => Problem(StatusCodes.Status401Unauthorized, "Unauthorized", detail);
    public static ProblemHttpResult Forbidden(string detail) => Problem(StatusCodes.Status403Forbidden, "Forbidden", detail);
    public static ProblemHttpResult NotFound(string detail) => Problem(StatusCodes.Status404NotFound, "Not found", detail);
    public static ProblemHttpResult Conflict(string detail) => Problem(StatusCodes.Status409Conflict, "Conflict", detail);
    public static ProblemHttpResult TooLarge(string detail) => Problem(StatusCodes.Status413PayloadTooLarge, "Payload too large", detail);

    /// <summary>429 with Retry-After: the caller sent more than its share and may send again after <paramref name="wait"/>.</summary>
    public static ProblemHttpResult TooManyRequests(HttpContext context, TimeSpan wait, string detail)
    {
        // Set on the response itself because the result carries only status and body, so call this
        // before the response starts. Whole seconds, rounded up and at least 1: 12.1 s gives 13,
        // and zero gives 1.
        context.Response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Problem(StatusCodes.Status429TooManyRequests, "Too many requests", detail);
    }

    /// <summary>
    /// The detail reaches the client unchanged, so pass text meant for it.
    /// </summary>
    private static ProblemHttpResult Problem(int status, string title, string detail) =>
        TypedResults.Problem(detail: detail, statusCode: status, title: title);
}
