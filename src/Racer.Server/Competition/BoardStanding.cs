namespace Racer.Server.Competition;

/// <summary>A player's row in one period of a board, with its rank.</summary>
public sealed record BoardStanding(string Period, BoardRow Row, long Rank);
