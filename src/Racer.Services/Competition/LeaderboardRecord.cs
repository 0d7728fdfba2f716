namespace Racer.Services.Competition;

/// <summary>One row of a board: rank, player, best points in the period, the car it was raced in, when (UTC ms) and the run.</summary>
public sealed record LeaderboardRecord(long Rank, string UserId, string Username, long Score, int Car, long Time, string RunId);
