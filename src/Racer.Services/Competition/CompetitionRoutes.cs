/*
 * Builds the relative request paths for runs, leaderboards and the daily challenge.
 */
namespace Racer.Services.Competition;

/// <summary>Paths of runs, boards and the daily challenge.</summary>
public static class CompetitionRoutes
{
    public const string Runs = "/v1/runs";
    public const string Leaderboards = "/v1/leaderboards";
    public const string Challenge = "/v1/challenge";

    public const string Daily = "daily", Weekly = "weekly", All = "all";

    /// <summary>
    /// The id is escaped to stay one path segment: "a/b" gives "/v1/runs/a%2Fb/trace".
    /// </summary>
    public static string Trace(string runId) => Runs + "/" + Uri.EscapeDataString(runId) + "/trace";
    public static string Board(string board) => Leaderboards + "/" + Uri.EscapeDataString(board);
    public static string AroundMe(string board) => Board(board) + "/around-me";
}
