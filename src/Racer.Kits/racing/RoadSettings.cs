namespace Racer.Kits.Racing;

/// <summary>How the road is laid: lanes, their width and the segments it is recycled in.</summary>
public sealed class RoadSettings
{
    public float laneWidth = 3f;
    public int lanes = 4;
    public float segmentLength = 50f;
    public int segments = 16;

    /// <summary>How much road stays behind the car, metres.</summary>
    public float behind = 80f;

    public float HalfWidth => lanes * laneWidth / 2f;

    /// <summary>Sideways centre of a lane, lanes numbered from the left (-X) edge.</summary>
    public float LaneX(int lane) => (lane + 0.5f) * laneWidth - HalfWidth;

    /// <summary>The lane whose band holds that sideways coordinate (clamped to the road).</summary>
    public int LaneAt(float x) => Math.Clamp((int)MathF.Floor((x + HalfWidth) / laneWidth), 0, lanes - 1);
}
