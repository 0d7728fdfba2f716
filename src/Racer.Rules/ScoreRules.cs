namespace Racer.Rules;

/// <summary>The arithmetic of a race's points, coins and experience: the player car's, and the server's when it checks a run.</summary>
public static class ScoreRules
{
    /// <summary>A frame whose distance grows by this many kilometres or more was a world shift, not driving.</summary>
    public const float ShiftJumpKm = 2f;

    /// <summary>Kilometres taken off the counter after a world shift.</summary>
    public const float ShiftCompensationKm = 3f;

    /// <summary>Points per km/h per second above the scoring speed.</summary>
    public const float ScorePerSpeedSecond = 0.05f;

    /// <summary>Points of a near miss at the given combo (1 for the first of a run).</summary>
    public static float NearMissPoints(int combo)
    {
        float ratio = combo / 1.5f;
        return ratio < 1f ? 100f : 100f * MathF.Min(ratio, 20f);
    }

    /// <summary>The distance counter after adding one frame's travel, with a world shift taken back out.</summary>
    public static float AdvanceDistance(float distanceKm, float previousDistanceKm, float travelledMetres)
    {
        float next = distanceKm + travelledMetres / 1000f;
        if (next - previousDistanceKm >= ShiftJumpKm) next -= ShiftCompensationKm;
        return next;
    }

    /// <summary>Share of earned coins paid as experience.</summary>
    public const float ExperiencePerCoin = 0.1f;

    /// <summary>Experience for one coin payment: a tenth, to the nearest whole number, exact halves to the even one.</summary>
    public static int Experience(int coins) => (int)MathF.Round(coins * ExperiencePerCoin, MidpointRounding.ToEven);

    /// <summary>
    /// The four coin amounts of a race in payment order: distance, near misses, high speed, opposite lanes.
    /// </summary>
    public static int[] CoinAmounts(float distanceKm, int nearMisses, float highSpeedSeconds, float oppositeSeconds,
        CoinMultipliers m) =>
    [
        (int)MathF.Floor(distanceKm * m.Distance),
        (int)(nearMisses * m.NearMiss),
        (int)MathF.Floor(highSpeedSeconds * m.HighSpeed),
        (int)MathF.Floor(oppositeSeconds * m.OppositeDirection),
    ];
}
