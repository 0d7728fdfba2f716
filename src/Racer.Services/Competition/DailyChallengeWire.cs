namespace Racer.Services.Competition;

/// <summary>
/// The challenge of one UTC day, the same for every player: its seed, map (scene name), mode, the car every player drives,
/// its rule ("" or "no-nitro"), its board, when it ends (UTC ms) and the coins its first completion pays.
/// </summary>
public sealed record DailyChallengeWire(string Day, int Seed, string Map, int Mode, int Car, string Rule, string Board, long EndsAt, int RewardCoins);
