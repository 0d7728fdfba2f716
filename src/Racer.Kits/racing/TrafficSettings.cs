namespace Racer.Kits.Racing;

/// <summary>How dense and how fast the traffic is.</summary>
public sealed class TrafficSettings
{
    /// <summary>Cars made for the pool; how many are on the road at once is the density's business.</summary>
    public int poolSize = 30;

    /// <summary>Speed per lane from the left, km/h; all lanes go forward on a one-way road.</summary>
    public float[] laneSpeedsOneWay = { 100f, 85f, 70f, 55f };

    /// <summary>Speed per lane from the left on a two-way road; negative lanes come toward the player.</summary>
    public float[] laneSpeedsTwoWay = { -90f, -75f, 60f, 75f };

    /// <summary>Traffic is kept between these distances ahead of the player, metres.</summary>
    public float spawnAhead = 420f;
    public float spawnNearest = 120f;

    /// <summary>
    /// No car is placed nearer than this ahead of the player in its lane, nor inside the player's stopping distance when
    /// that is longer, metres.
    /// </summary>
    public float clearAhead = 60f;

    /// <summary>
    /// The opening may place cars beside and just behind the player in lanes faster than it; off, it places them all ahead.
    /// </summary>
    public bool openingBeside = true;

    /// <summary>Trucks and buses keep to the slowest lane of their direction and never change lanes on their own.</summary>
    public bool heavyInSlowLane = true;

    /// <summary>A car this far behind the player is recycled ahead.</summary>
    public float despawnBehind = 40f;

    /// <summary>Free road kept between two cars in a lane, bumper to bumper, metres.</summary>
    public float minGap = 10f;

    /// <summary>Shares of each kind of traffic car: car, van, truck, bus.</summary>
    public float[] kindWeights = { 0.62f, 0.18f, 0.12f, 0.08f };

    /// <summary>Density by distance driven, one-way and two-way.</summary>
    public TrafficDensity densityOneWay = new(16f, 40f, 5f);
    public TrafficDensity densityTwoWay = new(14f, 34f, 5f);

    /// <summary>Lane speeds and lane changes rising with the distance driven.</summary>
    public TrafficDifficulty difficulty = new();

    /// <summary>Density factor per map (by scene name); a map not listed keeps 1.</summary>
    public Dictionary<string, float> mapDensity = new();

    /// <summary>Each car's speed drifts around its lane's by up to this share, so gaps open and close.</summary>
    public float speedVariation = 0.12f;

    /// <summary>Seconds of one slow swing of a car's speed (each car a little different).</summary>
    public float speedSwingSeconds = 16f;

    /// <summary>Lane changes a car starts on its own per minute, on average.</summary>
    public float laneChangesPerMinute = 1.2f;

    /// <summary>Seconds a car blinks before it starts to move over.</summary>
    public float signalSeconds = 1.2f;

    /// <summary>
    /// Along any stretch this long, at least one lane of each direction stays free of traffic, so there is
    /// always a way through, metres.
    /// </summary>
    public float openLaneStretch = 28f;

    /// <summary>The density of a mode on a map after that many kilometres.</summary>
    public float PerKm(bool twoWay, string? map, float km)
    {
        float scale = map is not null && mapDensity.TryGetValue(map, out var f) ? f : 1f;
        return (twoWay ? densityTwoWay : densityOneWay).PerKm(km) * scale;
    }

    /// <summary>A copy to change without touching the shared settings.</summary>
    public TrafficSettings Copy() => (TrafficSettings)MemberwiseClone();
}
