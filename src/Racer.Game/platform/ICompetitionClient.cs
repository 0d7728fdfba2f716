using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Game.Platform;

/// <summary>The backend's runs, boards and daily challenge, as the game uses them; the HTTP backend client has them.</summary>
internal interface ICompetitionClient
{
    Task<RunAnswer> SubmitRunAsync(BackendSession session, RunSubmission run);

    Task<LeaderboardPage> GetLeaderboardAsync(BackendSession session, string board, string period, int limit);

    Task<LeaderboardPage> GetAroundMeAsync(BackendSession session, string board, string period, int limit);

    Task<DailyChallengeWire> GetChallengeAsync(BackendSession session);

    Task<byte[]> GetRunTraceAsync(BackendSession session, string runId);
}
