namespace Racer.Server.Competition;

/// <summary>The reward of a challenge day, paid once per player.</summary>
public sealed record ChallengeReward(string Day, int Coins);
