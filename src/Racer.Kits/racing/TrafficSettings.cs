namespace Racer.Kits.Racing;

/// <summary>How dense and how fast the traffic is.</summary>
public sealed class TrafficSettings
{
    public int poolSize = 30;

    /// <summary>Speed per lane from the left, km/h; all lanes go forward on a one-way road.</summary>
    public float[] laneSpeedsOneWay = { 100f, 85f, 70f, 55f };

    /// <summary>Speed per lane from the left on a two-way road; negative lanes come toward the player.</summary>
    public float[] laneSpeedsTwoWay = { -90f, -75f, 60f, 75f };

    /// <summary>Traffic is kept between these distances ahead of the player, metres.</summary>
    public float spawnAhead = 420f;
    public float spawnNearest = 120f;

    /// <summary>A car this far behind the player is recycled ahead.</summary>
    public float despawnBehind = 40f;

    /// <summary>Free road kept between two cars in a lane, bumper to bumper, metres.</summary>
    public float minGap = 10f;

    /// <summary>Shares of each kind of traffic car: car, van, truck, bus.</summary>
    public float[] kindWeights = { 0.62f, 0.18f, 0.12f, 0.08f };
}
