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
    public const int MaxLimit = 100;

    public static IEndpointRouteBuilder MapLeaderboardsApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(CompetitionRoutes.Leaderboards).AddEndpointFilter(SessionFilter.Of(app)).WithTags(nameof(LeaderboardsApi));
        group.MapGet("/{board}", List).ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized)
            .ProducesProblem(StatusCodes.Status404NotFound);
        group.MapGet("/{board}/around-me", AroundMe).ProducesProblem(StatusCodes.Status400BadRequest)
            .ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status404NotFound);
        return app;
    }

    private static async Task<Results<Ok<LeaderboardPage>, ProblemHttpResult>> List(HttpContext context, CompetitionService competition,
        string board, string? period, string? limit, string? cursor)
    {
        if (Check(board, ref period, limit, out int n) is { } problem) return problem;
        BoardPlace? after = null;
        if (!string.IsNullOrEmpty(cursor))
        {
            if (CompetitionService.DecodeCursor(cursor) is not { } from) return ApiProblems.BadRequest("The cursor is not valid.");
            after = from;
        }
        return TypedResults.Ok(await competition.ListAsync(board, period!, after, n, SessionFilter.UserId(context)));
    }

    private static async Task<Results<Ok<LeaderboardPage>, ProblemHttpResult>> AroundMe(HttpContext context, CompetitionService competition,
        string board, string? period, string? limit)
    {
        if (Check(board, ref period, limit, out int n, fallback: 11) is { } problem) return problem;
        return TypedResults.Ok(await competition.AroundAsync(board, period!, n, SessionFilter.UserId(context)));
    }

    private static ProblemHttpResult? Check(string board, ref string? period, string? limit, out int n, int fallback = MaxLimit)
    {
        n = fallback;
        if (!CompetitionService.IsBoard(board)) return ApiProblems.NotFound($"There is no board \"{board}\".");
        period = string.IsNullOrEmpty(period) ? CompetitionRoutes.All : period;
        if (!BoardPeriods.IsName(period)) return ApiProblems.BadRequest("period must be daily, weekly or all.");
        // Read here rather than bound as a number, so that "limit=abc" is answered with the parameter's name.
        if (!string.IsNullOrEmpty(limit) && !int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out n)) n = 0;
        return n is < 1 or > MaxLimit ? ApiProblems.BadRequest($"limit must be a whole number from 1 to {MaxLimit}.") : null;
    }
}
