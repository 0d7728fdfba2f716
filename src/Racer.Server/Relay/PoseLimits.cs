namespace Racer.Server.Relay;

/// <summary>What one race car can do, as the relay judges its poses: its speed cap and the road's width.</summary>
/// <param name="TopSpeedKmh">The car's capped top speed with nitro (the level-5 ceiling: the relay does not know the levels).</param>
/// <param name="HalfWidth">Metres either side of the centre line a car may be.</param>
public readonly record struct PoseLimits(float TopSpeedKmh, float HalfWidth)
{
    /// <summary>Share of the cap, and km/h on top of it, that a car may exceed it by (the physics overshoots a little).</summary>
    public const float SpeedMarginShare = 0.05f, SpeedMarginKmh = 5f;

    /// <summary>
    /// Seconds of driving at the cap a car may have in reserve: poses wait in queues and arrive bunched, so the relay's
    /// clock between two of them can be shorter than the sender's.
    /// </summary>
    public const float SlackSeconds = 0.35f;

    /// <summary>Metres on top of the reserve.</summary>
    public const float ToleranceMetres = 5f;

    /// <summary>Metres beside the road a car may be (a wide line, a shoulder, a crash).</summary>
    public const float OffRoadMetres = 3f;

    public float MetresPerSecond => TopSpeedKmh * (1f + SpeedMarginShare) / 3.6f + SpeedMarginKmh / 3.6f;
}
