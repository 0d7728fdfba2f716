using System.Text;
using Racer.Services.Competition;

namespace Racer.Services.Backend;

// Runs, boards and the daily challenge.
public sealed partial class BackendClient
{
    /// <summary>Sends a run; the server counts an id once, so sending it again after a lost answer is safe.</summary>
    public Task<RunAnswer> SubmitRunAsync(BackendSession session, RunSubmission run, CancellationToken cancellation = default) =>
        SessionCallAsync<RunAnswer>(session, HttpMethod.Post, CompetitionRoutes.Runs, run, cancellation);

    /// <summary>A page of a board in a period ("daily", "weekly", "all"), in rank order.</summary>
    public Task<LeaderboardPage> GetLeaderboardAsync(BackendSession session, string board, string period, int limit = 100,
        string? cursor = null, CancellationToken cancellation = default)
    {
        var query = new StringBuilder(CompetitionRoutes.Board(board)).Append("?period=").Append(period).Append("&limit=").Append(limit);
        if (!string.IsNullOrEmpty(cursor)) query.Append("&cursor=").Append(Uri.EscapeDataString(cursor));
        return SessionCallAsync<LeaderboardPage>(session, HttpMethod.Get, query.ToString(), null, cancellation);
    }

    /// <summary>The rows around the caller's own on a board.</summary>
    public Task<LeaderboardPage> GetAroundMeAsync(BackendSession session, string board, string period, int limit = 11, CancellationToken cancellation = default) =>
        SessionCallAsync<LeaderboardPage>(session, HttpMethod.Get, $"{CompetitionRoutes.AroundMe(board)}?period={period}&limit={limit}", null, cancellation);

    public Task<DailyChallengeWire> GetChallengeAsync(BackendSession session, CancellationToken cancellation = default) =>
        SessionCallAsync<DailyChallengeWire>(session, HttpMethod.Get, CompetitionRoutes.Challenge, null, cancellation);

    /// <summary>The encoded trace of an accepted run, to race as a ghost.</summary>
    public Task<byte[]> GetRunTraceAsync(BackendSession session, string runId, CancellationToken cancellation = default) =>
        SessionCallAsync<byte[]>(session, HttpMethod.Get, CompetitionRoutes.Trace(runId), null, cancellation);
}
