namespace Racer.Rules.Runs;

/// <summary>The server's view of a run: accepted, or rejected with the reason an operator reads.</summary>
public sealed record RunVerdict(bool Accepted, string? Reason, RunTotals Totals)
{
    public static RunVerdict Reject(string reason, RunTotals totals) => new(false, reason, totals);
}
