namespace Racer.Services.Competition;

/// <summary>
/// The server's verdict on a run: "accepted" or "rejected" with the reason; for an accepted one the board, the points it
/// ranks with, the player's ranks after it and before it, whether it is the player's new all-time best, and the coins the
/// daily challenge paid (0 but the first completion of the day).
/// </summary>
public sealed record RunAnswer(string Id, string Status, string? Reason, string? Board, long Score, BoardRanks Ranks,
    BoardRanks Previous, bool NewBest, int RewardCoins)
{
    public const string Accepted = "accepted";
    public const string Rejected = "rejected";

    public bool IsAccepted => Status == Accepted;
}
