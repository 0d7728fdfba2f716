using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Server.Competition;

/// <summary>
/// An operator's removal of an accepted run: the run is kept, marked removed, and leaves every board; where it held the
/// player's place, the player's best other accepted run of that board and period takes the place.
/// </summary>
public static class RunRemoval
{
    public const string Status = "removed";

    /// <summary>What the player's run answers from then on; the operator's own reason goes to the audit log.</summary>
    public const string PlayerReason = "removed by an operator";

    /// <summary>The run that holds the player's place once the removed one is gone, or null: the best of the rest, the earlier on equal points.</summary>
    public static StoredRun? Best(IEnumerable<StoredRun> runs, string board, string period) =>
        runs.Where(r => r.Status == RunAnswer.Accepted && OnBoard(r, board) && InPeriod(r, period))
            .OrderByDescending(r => r.Score).ThenBy(r => r.CreateTime).ThenBy(r => r.Id, StringComparer.Ordinal)
            .FirstOrDefault();

    // A daily challenge run also counts on the board of its mode and map.
    private static bool OnBoard(StoredRun run, string board) =>
        run.Board == board || (run.Mode >= 0 && run.Mode < Boards.Modes.Count && Boards.Maps.Contains(run.Map) && Boards.Of(run.Mode, run.Map) == board);

    private static bool InPeriod(StoredRun run, string period)
    {
        string? name = period == "all" ? CompetitionRoutes.All
            : period.StartsWith("day:", StringComparison.Ordinal) ? CompetitionRoutes.Daily
            : period.StartsWith("week:", StringComparison.Ordinal) ? CompetitionRoutes.Weekly : null;
        return name is not null && BoardPeriods.Key(name, DateTimeOffset.FromUnixTimeMilliseconds(run.CreateTime)) == period;
    }
}
