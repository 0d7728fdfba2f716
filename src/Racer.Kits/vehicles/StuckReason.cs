namespace Racer.Kits.Vehicles;

/// <summary>Why <see cref="CarRecovery"/> puts a car back on the road.</summary>
public enum StuckReason
{
    None,
    OffRoad,
    Flipped,
    Wedged,
}
