namespace Racer.Kits.Vehicles;

/// <summary>
/// Gears as shares of the top speed: each gear pulls hard low in its band and runs out at its top.
/// Gear 0 is neutral, -1 reverse, 1 and up the forward gears.
/// </summary>
public sealed class Gearbox
{
    private static readonly float[] TopShare = { 0.24f, 0.40f, 0.56f, 0.71f, 0.86f, 1.0f };
    private static readonly float[] Pull = { 3.0f, 2.25f, 1.75f, 1.4f, 1.18f, 1.0f };

    public const float ReverseTopSpeed = 30f;

    public int Gears => TopShare.Length;

    /// <summary>Current gear: -1 reverse, 0 neutral, 1 to <see cref="Gears"/> forward.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Top speed of a forward gear, km/h.</summary>
    public float GearTopSpeed(int gear, float maxSpeed) =>
        gear <= 0 ? ReverseTopSpeed : maxSpeed * TopShare[Math.Min(gear, Gears) - 1];

    /// <summary>Pull of a gear relative to the top gear.</summary>
    public float GearPull(int gear) => gear <= 0 ? Pull[0] : Pull[Math.Min(gear, Gears) - 1];

    /// <summary>Engine speed as a share of its range (0 idle, 1 at the limiter) for a road speed.</summary>
    public float RevShare(float speedKmh, float maxSpeed)
    {
        if (Gear == 0) return 0f;
        float top = GearTopSpeed(Gear, maxSpeed);
        return Math.Clamp(MathF.Abs(speedKmh) / top, 0f, 1f);
    }

    /// <summary>Picks the gear an automatic box would hold at this speed.</summary>
    public void UpdateAutomatic(float forwardKmh, float maxSpeed)
    {
        if (Gear <= 0) Gear = 1;
        while (Gear < Gears && forwardKmh > GearTopSpeed(Gear, maxSpeed) * 0.96f) Gear++;
        while (Gear > 1 && forwardKmh < GearTopSpeed(Gear - 1, maxSpeed) * 0.75f) Gear--;
    }

    public void ShiftUp()
    {
        if (Gear < Gears) Gear++;
    }

    public void ShiftDown()
    {
        if (Gear > 1) Gear--;
    }

    public void SetReverse() => Gear = -1;
    public void SetNeutral() => Gear = 0;

    public void SetForward()
    {
        if (Gear <= 0) Gear = 1;
    }
}
