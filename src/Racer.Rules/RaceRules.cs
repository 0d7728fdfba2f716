namespace Racer.Rules;

/// <summary>The kit's scoring thresholds (km/h), coin rates and road, as the race and the run checks use them.</summary>
public sealed class RaceRules
{
    /// <summary>Free space beside the car in which a passing traffic car counts as a near miss, metres.</summary>
    public const float NearMissGap = 1.25f;

    /// <summary>Seconds after a near miss within which the next one raises the combo.</summary>
    public const float ComboSeconds = 2f;

    public float MinimumSpeedForScore { get; init; } = 50f;
    public float MinimumSpeedForHighSpeed { get; init; } = 100f;
    public CoinMultipliers Coins { get; init; } = new(100f, 10f, 2f, 4f);
    public int Lanes { get; init; } = 4;
    public float LaneWidth { get; init; } = 3f;

    /// <summary>Half the paved width, metres either side of the centre line.</summary>
    public float HalfWidth => Lanes * LaneWidth / 2f;
}
