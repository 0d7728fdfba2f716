namespace Racer.Game.Garage;

/// <summary>
/// What a car does on an empty road: seconds from a standstill to 100 and to 200 km/h (infinite when it never gets
/// there), the top speed held (km/h), metres to stop from 150 km/h, and seconds for one lane change at 200 km/h.
/// </summary>
internal readonly record struct CarStats(float ZeroTo100, float ZeroTo200, float TopSpeed, float Braking150, float LaneChange)
{
    /// <summary>
    /// One figure for the whole car, 100 for a reference car (4 s to 100, 12 s to 200, 300 km/h, 80 m from 150,
    /// 1.2 s a lane): the mean of the five ratios to it, each better-is-higher; never reaching 200 scores 0 there.
    /// </summary>
    public float Composite =>
        100f / 5f * (4f / ZeroTo100 + (float.IsFinite(ZeroTo200) ? 12f / ZeroTo200 : 0f) + TopSpeed / 300f + 80f / Braking150 + 1.2f / LaneChange);
}
