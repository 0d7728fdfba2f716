namespace Racer.Services.Competition;

/// <summary>The points, the four coin amounts (distance, near misses, high speed, opposite lanes) and the experience a run paid.</summary>
public sealed record RunClaimWire(double Score, int[] Coins, int Experience, int NearMisses);
