using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Racer.Server.Security;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Server.Api;

/// <summary>Game events and crash reports: a player sends batches of their own events and reads their own back.</summary>
public static class EventsApi
{
    public static IEndpointRouteBuilder MapEventsApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Events).AddEndpointFilter(SessionFilter.Of(app));
        group.MapPost("", Send).Accepts<EventBatch>("application/json")
            .ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized)
            .ProducesProblem(StatusCodes.Status403Forbidden).ProducesProblem(StatusCodes.Status413PayloadTooLarge);
        group.MapGet("", List).ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized);
        return app;
    }

    private sealed record Upload(List<ReportEvent?>? Events, string? UserId);

    private static async Task<Results<Ok<EventAck>, ProblemHttpResult>> Send(HttpContext context, IEventStore store)
    {
        var request = context.Request;
        if (request.ContentLength > ReportingLimits.MaxBatchBytes) return TooLarge();
        var body = await ReadLimitedAsync(request);
        if (body is null) return TooLarge();
        if (request.ContentType is { } type && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return ApiProblems.BadRequest("The body must be JSON (Content-Type: application/json).");

        Upload? upload;
        try { upload = JsonSerializer.Deserialize<Upload>(body, BackendWire.Json); }
        catch (JsonException e) { return ApiProblems.BadRequest("The body is not a valid event batch: " + e.Message); }
        if (upload?.Events is not { Count: > 0 } events) return ApiProblems.BadRequest("events must list at least one event.");
        if (events.Count > ReportingLimits.MaxEventsPerBatch) return ApiProblems.TooLarge($"At most {ReportingLimits.MaxEventsPerBatch} events per batch.");

        var caller = SessionFilter.UserId(context);
        // Events are always the caller's: naming anyone else is refused rather than quietly rewritten.
        if (upload.UserId is { } named && named != caller) return ApiProblems.Forbidden("A player can send only their own events.");
        var checkedEvents = new List<ReportEvent>(events.Count);
        foreach (var e in events)
        {
            if (Check(e) is { } reason) return ApiProblems.BadRequest(reason);
            checkedEvents.Add(e!);
        }
        return TypedResults.Ok(await store.AddAsync(caller, checkedEvents));
    }

    private static Results<Ok<EventList>, ProblemHttpResult> List(HttpContext context, IEventStore store, string? limit)
    {
        // Read here rather than bound as a number, so that "limit=abc" is answered with the parameter's name.
        int n = BackendWire.MaxListLimit;
        if (!string.IsNullOrEmpty(limit) && !int.TryParse(limit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n))
            n = 0;
        if (n is < 1 or > BackendWire.MaxListLimit) return ApiProblems.BadRequest($"limit must be a whole number from 1 to {BackendWire.MaxListLimit}.");
        return TypedResults.Ok(new EventList(store.List(SessionFilter.UserId(context), n)));
    }

    private static string? Check(ReportEvent? e)
    {
        if (e is null) return "events may not hold null.";
        if (!IsToken(e.Id, ReportingLimits.MaxIdLength)) return $"An event id is 1 to {ReportingLimits.MaxIdLength} of A-Z a-z 0-9 - _.";
        if (!IsToken(e.Kind, ReportingLimits.MaxKindLength)) return $"An event kind is 1 to {ReportingLimits.MaxKindLength} of A-Z a-z 0-9 - _.";
        if (e.Time <= 0) return "An event time is a positive number of Unix milliseconds.";
        if (e.Data is null) return "An event needs data (an object of texts).";
        if (e.Data.Count > ReportingLimits.MaxDataEntries) return $"An event holds at most {ReportingLimits.MaxDataEntries} values.";
        foreach (var (key, value) in e.Data)
        {
            if (!IsToken(key, ReportingLimits.MaxDataKeyLength)) return $"A data name is 1 to {ReportingLimits.MaxDataKeyLength} of A-Z a-z 0-9 - _.";
            if (value is null || value.Length > ReportingLimits.MaxDataValueLength) return $"A data value is a text of at most {ReportingLimits.MaxDataValueLength} characters.";
        }
        return null;
    }

    private static bool IsToken(string? text, int max) =>
        text is { Length: > 0 } t && t.Length <= max && t.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    // The body up to the batch limit; null when it is longer.
    private static async Task<byte[]?> ReadLimitedAsync(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        try
        {
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                if (buffer.Length + read > ReportingLimits.MaxBatchBytes) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }

    private static ProblemHttpResult TooLarge() => ApiProblems.TooLarge($"An event batch is at most {ReportingLimits.MaxBatchBytes} bytes.");
}
