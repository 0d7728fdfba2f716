namespace Racer.Server.Competition;

/// <summary>A player's best in one board and period: points, when it was raced (UTC ms), the run and its car.</summary>
public sealed record BoardRow(string UserId, string Username, long Score, long Achieved, string RunId, int Car)
{
    public BoardPlace Place => new(Score, Achieved, RunId);
}
