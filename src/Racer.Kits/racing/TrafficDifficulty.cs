namespace Racer.Kits.Racing;

/// <summary>
/// How the traffic itself gets harder as the race goes on, besides its density: lane speeds and the rate of lane
/// changes rise smoothly from their settings to <see cref="endSpeedFactor"/> and <see cref="endLaneChangeFactor"/>
/// times them after <see cref="rampKm"/> kilometres driven.
/// </summary>
public sealed class TrafficDifficulty
{
    public float rampKm = 10f;
    public float endSpeedFactor = 1f;
    public float endLaneChangeFactor = 1f;

    public TrafficDifficulty() { }

    public TrafficDifficulty(float ramp, float speed, float laneChanges)
    {
        rampKm = ramp;
        endSpeedFactor = speed;
        endLaneChangeFactor = laneChanges;
    }

    // The same smooth rise as the density's.
    public float SpeedFactor(float km) => 1f + (endSpeedFactor - 1f) * TrafficDensity.Ramp(km, rampKm);

    public float LaneChangeFactor(float km) => 1f + (endLaneChangeFactor - 1f) * TrafficDensity.Ramp(km, rampKm);
}
