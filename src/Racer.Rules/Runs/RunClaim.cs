namespace Racer.Rules.Runs;

/// <summary>What the game says a run earned: its points, the four coin amounts in payment order, and the experience.</summary>
public sealed record RunClaim(float Score, IReadOnlyList<int> Coins, int Experience, int NearMisses);
