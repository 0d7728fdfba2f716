/*
 * Takes in batches of game events from a signed-in player and lists that player's stored events. A
 * batch passes through stages: size limit, JSON shape, ownership, a check of each event, then the
 * rate and daily quotas, and at last the store. A fault in the batch as a whole refuses all of it,
 * while a fault in one event only puts that event on the refused list. The user id comes from the
 * session in both directions.
 */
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
            .ProducesProblem(StatusCodes.Status403Forbidden).ProducesProblem(StatusCodes.Status413PayloadTooLarge)
            .ProducesProblem(StatusCodes.Status429TooManyRequests);
        group.MapGet("", List).ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized);
        return app;
    }

    private static async Task<Results<Ok<EventAck>, ProblemHttpResult>> Send(HttpContext context, IEventStore store, EventQuota quota)
    {
        var request = context.Request;
        // A cheap early exit when the length is declared. Without a Content-Length the value is
        // null, the comparison is false, and ReadLimitedAsync finds the excess by counting.
        if (request.ContentLength > ReportingLimits.MaxBatchBytes) return TooLarge();
        var body = await ReadLimitedAsync(request);
        if (body is null) return TooLarge();
        // Matched as a prefix so that a charset parameter may follow. A request without a
        // Content-Type is let through.
        if (request.ContentType is { } type && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return ApiProblems.BadRequest("The body must be JSON (Content-Type: application/json).");

        // The batch is read as a document first, so one bad event is refused on its own and the others are kept.
        JsonDocument doc;
        // An empty body also ends here, since it is not valid JSON.
        try { doc = JsonDocument.Parse(body); }
        catch (JsonException e) { return ApiProblems.BadRequest(JsonBody.Describe(e, typeof(EventBatch))); }
        // The elements read below are views into the document and fail once it is disposed, so all
        // reading of them stays inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // This check must come first: TryGetProperty throws on anything but an object. The
            // next condition keeps the same order, testing for an array before asking its length.
            if (root.ValueKind != JsonValueKind.Object) return ApiProblems.BadRequest("The body must be a JSON object with the member \"events\".");
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                return ApiProblems.BadRequest("$.events must be a list of at least one event.");
            // Counts the elements before any is checked, so events that would be refused count
            // towards the limit too.
            if (list.GetArrayLength() > ReportingLimits.MaxEventsPerBatch) return ApiProblems.TooLarge($"At most {ReportingLimits.MaxEventsPerBatch} events per batch.");

            var caller = SessionFilter.UserId(context);
            // The member is optional: absent or null means the caller. The type is tested before
            // GetString, which throws on a number or an object.
            if (root.TryGetProperty("user_id", out var named) && named.ValueKind != JsonValueKind.Null)
            {
                if (named.ValueKind != JsonValueKind.String) return ApiProblems.BadRequest("$.user_id must be text.");
                // Events are always the caller's: naming anyone else is refused rather than quietly rewritten.
                if (named.GetString() != caller) return ApiProblems.Forbidden("A player can send only their own events.");
            }

            var valid = new List<ReportEvent>(list.GetArrayLength());
            var refused = new List<RefusedEvent>();
            // Counts refused events as well as good ones, so an index in the answer matches the
            // position in the list sent. With three events and a bad second one, index 1 is
            // refused and the other two go on.
            int index = 0;
            foreach (var element in list.EnumerateArray())
            {
                var at = $"$.events[{index}]";
                if (Read(element, at, out var e) is { } reason) refused.Add(new RefusedEvent(index, reason));
                else valid.Add(e!);
                index++;
            }
            // Counted after the batch was read: a body that is no batch at all costs the sender nothing.
            if (quota.TakeBatch(caller) is { } wait)
                return ApiProblems.TooManyRequests(context, wait, $"At most {quota.Rate}; try again in {Seconds(wait)} s.");
            // All or nothing: with room for 3 more events today, a batch of 5 valid ones stores
            // none. The batch has already been taken from the rate by then. A batch with no valid
            // event skips this check.
            if (valid.Count > 0 && quota.CheckDay(store, caller, valid.Count) is { } tomorrow)
                return ApiProblems.TooManyRequests(context, tomorrow, "This player's events for today are used up; try again after midnight UTC.");
            // With nothing valid the store is not called. The status is still 200, so a client has
            // to look at the refused list to learn what was dropped.
            var ack = valid.Count == 0 ? new EventAck(0, 0) : await store.AddAsync(caller, valid);
            return TypedResults.Ok(refused.Count == 0 ? ack : ack with { Refused = refused });
        }
    }

    /// <summary>
    /// Rounded up, so the text never names a shorter wait than the real one: 0.4 s reads as 1.
    /// </summary>
    private static long Seconds(TimeSpan wait) => (long)Math.Ceiling(wait.TotalSeconds);

    // One event of the batch, or why it is refused (with its JSON path).
    private static string? Read(JsonElement element, string at, out ReportEvent? e)
    {
        // Go by the returned reason, not by this value: when Check refuses an event, e is already
        // set.
        e = null;
        if (element.ValueKind != JsonValueKind.Object) return $"{at} must be an event object, not {Describe(element.ValueKind)}.";
        try { e = element.Deserialize<ReportEvent>(BackendWire.Json); }
        catch (JsonException x) { return JsonBody.Describe(x, typeof(ReportEvent), at); }
        return e is null ? $"{at} must be an event object." : Check(e, at);
    }

    /// <summary>
    /// Called only for elements that are not objects, so the last arm stands for null.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private static Results<Ok<EventList>, ProblemHttpResult> List(HttpContext context, IEventStore store, string? limit)
    {
        // Read here rather than bound as a number, so that "limit=abc" is answered with the parameter's name.
        int n = BackendWire.MaxListLimit;
        // NumberStyles.None admits digits only, so signs and spaces fail. Failure gives 0, which
        // is out of range, so the one check below answers both bad text and bad numbers. A missing
        // or empty limit keeps the maximum.
        if (!string.IsNullOrEmpty(limit) && !int.TryParse(limit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n))
            n = 0;
        if (n is < 1 or > BackendWire.MaxListLimit) return ApiProblems.BadRequest($"limit must be a whole number from 1 to {BackendWire.MaxListLimit}.");
        return TypedResults.Ok(new EventList(store.List(SessionFilter.UserId(context), n)));
    }

    /// <summary>
    /// Runs on an event that has already been deserialised, where a text or the data may still be
    /// null. The first broken rule is the one reported.
    /// </summary>
    private static string? Check(ReportEvent e, string at)
    {
        if (!IsToken(e.Id, ReportingLimits.MaxIdLength)) return $"{at}.id must be 1 to {ReportingLimits.MaxIdLength} of A-Z a-z 0-9 - _.";
        if (!IsToken(e.Kind, ReportingLimits.MaxKindLength)) return $"{at}.kind must be 1 to {ReportingLimits.MaxKindLength} of A-Z a-z 0-9 - _.";
        if (e.Time <= 0) return $"{at}.time must be a positive number of Unix milliseconds.";
        if (e.Data is null) return $"{at}.data must be an object of texts.";
        if (e.Data.Count > ReportingLimits.MaxDataEntries) return $"{at}.data holds at most {ReportingLimits.MaxDataEntries} values.";
        foreach (var (key, value) in e.Data)
        {
            // Names are checked before values, so the message below puts only a well-formed name
            // into the path.
            if (!IsToken(key, ReportingLimits.MaxDataKeyLength)) return $"{at}.data: a name must be 1 to {ReportingLimits.MaxDataKeyLength} of A-Z a-z 0-9 - _.";
            if (value is null || value.Length > ReportingLimits.MaxDataValueLength)
                return $"{at}.data.{key} must be a text of at most {ReportingLimits.MaxDataValueLength} characters.";
        }
        return null;
    }

    /// <summary>
    /// Null and empty text fail. Only ASCII letters and digits count, so an accented letter is
    /// refused.
    /// </summary>
    private static bool IsToken(string? text, int max) =>
        text is { Length: > 0 } t && t.Length <= max && t.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    // The body up to the batch limit; null when it is longer.
    private static async Task<byte[]?> ReadLimitedAsync(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        // A server limit on the body size surfaces as an exception with status 413. It is turned
        // into null, so it gets the same answer as the count below; other failures pass on to the
        // caller.
        try
        {
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                // Tested before the write, so the buffer never grows past the limit. A body of
                // exactly the limit is accepted.
                if (buffer.Length + read > ReportingLimits.MaxBatchBytes) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }

    private static ProblemHttpResult TooLarge() => ApiProblems.TooLarge($"An event batch is at most {ReportingLimits.MaxBatchBytes} bytes.");
}
