/*
 * Takes runs for ranking, hands out stored traces and serves the day's challenge, all behind the
 * session filter. Submit is a line of checks, each of which can end the request: the JSON body,
 * the id, the claim, the trace's length, its base64 and its decoding. Only a run that passes them
 * reaches CompetitionService.SubmitAsync, whose result is the answer. Trace reads a run back from
 * ICompetitionStore and decides who may have it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Racer.Rules.Runs;
using Racer.Server.Competition;
using Racer.Server.Security;
using Racer.Server.Storage;
using Racer.Services.Competition;

namespace Racer.Server.Api;

/// <summary>Runs sent for ranking, their traces for ghosts, and the day's challenge.</summary>
public static class RunsApi
{
    public static IEndpointRouteBuilder MapRunsApi(this IEndpointRouteBuilder app)
    {
        var runs = app.MapGroup(CompetitionRoutes.Runs).AddEndpointFilter(SessionFilter.Of(app)).WithTags(nameof(RunsApi));
        runs.MapPost("", Submit).Accepts<RunSubmission>("application/json").Produces<RunAnswer>()
            .ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized)
            .ProducesProblem(StatusCodes.Status409Conflict).ProducesProblem(StatusCodes.Status413PayloadTooLarge);
        runs.MapGet("/{id}/trace", Trace).Produces(StatusCodes.Status200OK, contentType: "application/octet-stream")
            .ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status404NotFound);
        // This route lies outside the runs group, so it needs a session filter of its own; without
        // it the challenge would be open to callers with no session.
        app.MapGet(CompetitionRoutes.Challenge, (CompetitionService competition) => TypedResults.Ok(competition.TodayWire))
            .AddEndpointFilter(SessionFilter.Of(app)).WithTags(nameof(RunsApi)).ProducesProblem(StatusCodes.Status401Unauthorized);
        return app;
    }

    private static async Task<Results<JsonHttpResult<RunAnswer>, ProblemHttpResult>> Submit(HttpContext context, CompetitionService competition)
    {
        var (body, problem) = await JsonBody.ReadAsync<RunSubmission>(context.Request);
        if (problem is not null) return problem;
        // ReadAsync gives either a body or a problem, so body is not null once problem is.
        if (CompetitionService.CheckId(body!.Id) is { } badId) return ApiProblems.BadRequest(badId);
        // The pattern also fails for a missing claim and for missing coins, so claim.Coins can be
        // relied on below to hold four amounts.
        if (body.Claim is not { Coins.Length: 4 } claim) return ApiProblems.BadRequest("claim must hold the score, the four coin amounts and the experience.");
        if (!double.IsFinite(claim.Score)) return ApiProblems.BadRequest("claim.score must be a number.");
        // Measured on the text, before decoding allocates anything. Base64 writes 4 characters for
        // each 3 bytes begun, and the extra 4 cover a last partial group: a limit of 10 bytes
        // would allow 10 / 3 * 4 + 4 = 16 characters, just what 10 bytes take.
        if (string.IsNullOrEmpty(body.Trace) || body.Trace.Length > CompetitionService.MaxTraceBytes / 3 * 4 + 4)
            return ApiProblems.BadRequest($"trace must be the run's trace in base64, at most {CompetitionService.MaxTraceBytes} bytes.");
        byte[] encoded;
        try { encoded = Convert.FromBase64String(body.Trace); }
        catch (FormatException) { return ApiProblems.BadRequest("trace is not base64."); }
        RunTrace trace;
        try { trace = RunTrace.Decode(encoded); }
        catch (RunFormatException e) { return ApiProblems.BadRequest("The trace cannot be read: " + e.Message); }
        try
        {
            // Both forms go along: the decoded trace and the bytes it was read from.
            return TypedResults.Json(await competition.SubmitAsync(SessionFilter.UserId(context), body, trace, encoded), CompetitionJson.Default.RunAnswer);
        }
        catch (StoreConflictException e)
        {
            return ApiProblems.Conflict(e.Message);
        }
    }

    // An accepted run's trace is anyone's to race as a ghost; a rejected one only its sender's.
    private static async Task<Results<FileContentHttpResult, ProblemHttpResult>> Trace(HttpContext context, string id, ICompetitionStore runs)
    {
        if (CompetitionService.CheckId(id) is { } bad) return ApiProblems.BadRequest(bad);
        var run = await runs.FindRunAsync(id);
        // A run that is not accepted gets the same 404 as an unknown id, so the answer does not
        // tell other players that it exists.
        if (run is null || (run.Status != RunAnswer.Accepted && run.UserId != SessionFilter.UserId(context)))
            return ApiProblems.NotFound($"There is no run \"{id}\" to race.");
        return TypedResults.File(run.Trace, "application/octet-stream");
    }
}
