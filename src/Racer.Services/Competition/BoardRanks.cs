namespace Racer.Services.Competition;

/// <summary>A player's rank on one board in each period; null where the player has no record.</summary>
public sealed record BoardRanks(long? Daily, long? Weekly, long? All);
