namespace Racer.Services.Competition;

/// <summary>Rows of one board and period in rank order, the cursor of the next page, and the caller's own row when it has one.</summary>
public sealed record LeaderboardPage(string Board, string Period, IReadOnlyList<LeaderboardRecord> Records, string? Cursor, LeaderboardRecord? Own);
