namespace Racer.Kits.Racing;

/// <summary>
/// A performance upgrade on a car, as the upgrade manager sees it. Levelled upgrades go 0 to 5 (the
/// setter refuses more); nitro is level 0 (not fitted) or 1 (fitted).
/// </summary>
public interface IVehicleUpgrade
{
    VehicleUpgradeKind UpgradeKind { get; }
    int UpgradeLevel { get; set; }

    /// <summary>Reads the stored level and writes the tuning into the car.</summary>
    void Initialize();

    /// <summary>Writes the current level's tuning into the car and stores the level.</summary>
    void UpdateStats();
}
