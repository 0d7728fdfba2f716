/*
 * Maps two session-guarded GET routes that serve a page of one board, either from the top or a
 * cursor, or around the caller. Both handlers first pass their raw query texts to Check, which
 * settles the period and the limit or returns the refusal to send. Only then do they ask
 * CompetitionService, naming the caller by the session's user id. A full-size first page takes its
 * own path and is answered by TopPageResult; the others are serialized with CompetitionJson's type
 * information.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Racer.Server.Competition;
using Racer.Server.Security;
using Racer.Services.Competition;

namespace Racer.Server.Api;

/// <summary>The boards: one per single-player mode and map, one per challenge day; each by day, week and all time.</summary>
public static class LeaderboardsApi
{
    /// <summary>
    /// Upper bound of limit on both routes, and the page size List uses when no limit is given.
    /// </summary>
    public const int MaxLimit = 100;

    public static IEndpointRouteBuilder MapLeaderboardsApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(CompetitionRoutes.Leaderboards).AddEndpointFilter(SessionFilter.Of(app)).WithTags(nameof(LeaderboardsApi));
        group.MapGet("/{board}", List).Produces<LeaderboardPage>().ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized)
            .ProducesProblem(StatusCodes.Status404NotFound);
        group.MapGet("/{board}/around-me", AroundMe).Produces<LeaderboardPage>().ProducesProblem(StatusCodes.Status400BadRequest)
            .ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status404NotFound);
        return app;
    }

    // The top 100, the page most players read, is answered from its kept start; other pages are written out each time.
    private static async Task<IResult> List(HttpContext context, CompetitionService competition, string board, string? period, string? limit,
        string? cursor)
    {
        if (Check(board, ref period, limit, out int n) is { } problem) return problem;
        // No limit and an explicit limit=100 both land here; limit=99 or a cursor does not.
        if (string.IsNullOrEmpty(cursor) && n == MaxLimit)
        {
            var (start, own) = await competition.ListTopAsync(board, period!, SessionFilter.UserId(context));
            return new TopPageResult(start, own);
        }
        BoardPlace? after = null;
        if (!string.IsNullOrEmpty(cursor))
        {
            if (CompetitionService.DecodeCursor(cursor) is not { } from) return ApiProblems.BadRequest("The cursor is not valid.");
            after = from;
        }
        return TypedResults.Json(await competition.ListAsync(board, period!, after, n, SessionFilter.UserId(context)), CompetitionJson.Default.LeaderboardPage);
    }

    private static async Task<IResult> AroundMe(HttpContext context, CompetitionService competition, string board, string? period, string? limit)
    {
        // Without a limit this route uses 11; a given one may still go up to MaxLimit.
        if (Check(board, ref period, limit, out int n, fallback: 11) is { } problem) return problem;
        return TypedResults.Json(await competition.AroundAsync(board, period!, n, SessionFilter.UserId(context)), CompetitionJson.Default.LeaderboardPage);
    }

    /// <summary>
    /// Returns null when the query is good. By then period holds a valid name, which the callers'
    /// "period!" relies on.
    /// </summary>
    private static ProblemHttpResult? Check(string board, ref string? period, string? limit, out int n, int fallback = MaxLimit)
    {
        n = fallback;
        if (!CompetitionService.IsBoard(board)) return ApiProblems.NotFound($"There is no board \"{board}\".");
        period = string.IsNullOrEmpty(period) ? CompetitionRoutes.All : period;
        if (!BoardPeriods.IsName(period)) return ApiProblems.BadRequest("period must be daily, weekly or all.");
        // Read here rather than bound as a number, so that "limit=abc" is answered with the parameter's name.
        if (!string.IsNullOrEmpty(limit) && !int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out n)) n = 0;
        // One range test also refuses unreadable limits, which arrive as 0: "abc", "-5" and "+5"
        // alike, since NumberStyles.None takes digits only. An absent limit leaves n at the
        // fallback.
        return n is < 1 or > MaxLimit ? ApiProblems.BadRequest($"limit must be a whole number from 1 to {MaxLimit}.") : null;
    }
}
