using Racer.Engine.Core;

namespace Racer.Kits.Racing;

/// <summary>
/// The per-car upgrade manager: sets up the car's performance upgrades (engine, brake, handling,
/// nitro, speed, in that order), raises one when the player buys it, and mirrors the levels every
/// frame for the garage's displays.
/// </summary>
public sealed class VX_VehicleUpgrade_UpgradeManager : Component
{
    public int engineLevel, brakeLevel, handlingLevel, speedLevel;
    public bool nosState;

    private static readonly VehicleUpgradeKind[] SetUpOrder =
        { VehicleUpgradeKind.Engine, VehicleUpgradeKind.Brake, VehicleUpgradeKind.Handling, VehicleUpgradeKind.Nitro, VehicleUpgradeKind.Speed };

    private IVehicleUpgrade[] upgrades = Array.Empty<IVehicleUpgrade>();

    /// <summary>The car's upgrade of that kind, or null.</summary>
    public IVehicleUpgrade? Find(VehicleUpgradeKind kind)
    {
        foreach (var u in upgrades)
            if (u.UpgradeKind == kind) return u;
        return null;
    }

    protected override void Awake() => Collect();

    // The frame's mirror reads the collected list; set-up collects again in case parts were added.
    private void Collect() => upgrades = GetComponentsInChildren<IVehicleUpgrade>(includeInactive: true);

    public void Initialize()
    {
        Collect();
        foreach (var kind in SetUpOrder) Find(kind)?.Initialize();
        Mirror();
    }

    public void UpgradeEngine() => Upgrade(VehicleUpgradeKind.Engine);
    public void UpgradeBrake() => Upgrade(VehicleUpgradeKind.Brake);
    public void UpgradeHandling() => Upgrade(VehicleUpgradeKind.Handling);
    public void UpgradeSpeed() => Upgrade(VehicleUpgradeKind.Speed);
    public void UpgradeNOS() => Upgrade(VehicleUpgradeKind.Nitro);

    /// <summary>One level more (nitro: fitted), then the new tuning is written and stored.</summary>
    public void Upgrade(VehicleUpgradeKind kind)
    {
        var u = Find(kind);
        if (u is null)
        {
            Collect();
            u = Find(kind);
        }
        if (u is null) return;
        u.UpgradeLevel = kind == VehicleUpgradeKind.Nitro ? 1 : u.UpgradeLevel + 1;
        u.UpdateStats();
        Mirror();
    }

    protected override void Update() => Mirror();

    private void Mirror()
    {
        engineLevel = Find(VehicleUpgradeKind.Engine)?.UpgradeLevel ?? 0;
        brakeLevel = Find(VehicleUpgradeKind.Brake)?.UpgradeLevel ?? 0;
        handlingLevel = Find(VehicleUpgradeKind.Handling)?.UpgradeLevel ?? 0;
        speedLevel = Find(VehicleUpgradeKind.Speed)?.UpgradeLevel ?? 0;
        nosState = (Find(VehicleUpgradeKind.Nitro)?.UpgradeLevel ?? 0) > 0;
    }
}
