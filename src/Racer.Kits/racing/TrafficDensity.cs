namespace Racer.Kits.Racing;

/// <summary>
/// How many traffic cars a kilometre of road holds as the race goes on: gentle at the start, rising smoothly to
/// the full density after <see cref="rampKm"/> kilometres driven, both directions counted.
/// </summary>
public sealed class TrafficDensity
{
    public float startPerKm = 16f;
    public float endPerKm = 40f;
    public float rampKm = 5f;

    public TrafficDensity() { }

    public TrafficDensity(float start, float end, float ramp)
    {
        startPerKm = start;
        endPerKm = end;
        rampKm = ramp;
    }

    /// <summary>Cars per kilometre after that many kilometres driven.</summary>
    public float PerKm(float km) => startPerKm + (endPerKm - startPerKm) * Ramp(km, rampKm);

    /// <summary>A smooth rise from 0 at the start to 1 after <paramref name="rampKm"/> kilometres.</summary>
    public static float Ramp(float km, float rampKm)
    {
        float t = rampKm <= 0f ? 1f : Math.Clamp(km / rampKm, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
