namespace Racer.Server.Competition;

/// <summary>
/// Runs, boards and challenge rewards. Every board keeps one row per player and period, their best: a run replaces it
/// only with more points, so of two equal scores the earlier run keeps its place. Rank order is points down, then the
/// earlier run, then the run id.
/// </summary>
public interface ICompetitionStore
{
    Task<StoredRun?> FindRunAsync(string runId);

    /// <summary>
    /// Stores the run once under its id, in one transaction with its board rows (for an accepted run, in every board and
    /// period given) and the challenge reward (paid when the player has none for that day yet). A run id already stored
    /// changes nothing and answers the stored run.
    /// </summary>
    Task<RunAdded> AddRunAsync(StoredRun run, IReadOnlyList<(string Board, string Period)> boards, ChallengeReward? reward);

    /// <summary>Rows in rank order from <paramref name="offset"/> (0 is rank 1).</summary>
    Task<IReadOnlyList<BoardRow>> ListBoardAsync(string board, string period, long offset, int limit);

    /// <summary>
    /// Up to <paramref name="limit"/> rows next to a place, in rank order: those just ahead of it, or those just behind it.
    /// The place need not be on the board (a page's last row that has since moved).
    /// </summary>
    Task<IReadOnlyList<BoardRow>> ListBoardBesideAsync(string board, string period, BoardPlace place, int limit, bool ahead);

    Task<BoardRow?> FindBoardRowAsync(string board, string period, string userId);

    /// <summary>The player's rows in up to three periods of a board, each with its rank, in one read.</summary>
    Task<IReadOnlyList<BoardStanding>> StandingsAsync(string board, IReadOnlyList<string> periods, string userId);

    /// <summary>The place's rank: one more than the rows ahead of it (read from the board's score counts).</summary>
    Task<long> RankAsync(string board, string period, BoardPlace place);

    /// <summary>
    /// Removes an accepted run from every board (see <see cref="RunRemoval"/>) and logs it, in one transaction; false, and
    /// nothing changed, when there is no such accepted run.
    /// </summary>
    Task<bool> RemoveRunAsync(string runId, Storage.AuditEntry audit);

    /// <summary>The newest rejected runs, for the operator.</summary>
    Task<IReadOnlyList<StoredRun>> ListRejectedRunsAsync(int limit);
}
