namespace Racer.Rules;

/// <summary>Coins paid per kilometre, per near miss, per high-speed second and per opposite-lane second.</summary>
public readonly record struct CoinMultipliers(float Distance, float NearMiss, float HighSpeed, float OppositeDirection);
