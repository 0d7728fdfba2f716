using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>Nitrous: once bought (car key + "NOS" present) the car's nitro is fitted for good.</summary>
internal sealed class VX_VehicleUpgrade_NOS : Component, IVehicleUpgrade
{
    private CarController? _carController;
    public bool nosState;

    public CarController? carController => _carController ??= GetComponentInParent<CarController>();

    public VehicleUpgradeKind UpgradeKind => VehicleUpgradeKind.Nitro;

    /// <summary>0 not fitted, 1 fitted; other values are ignored.</summary>
    public int UpgradeLevel
    {
        get => nosState ? 1 : 0;
        set { if (value is 0 or 1) nosState = value == 1; }
    }

    private string Key => CarKeys.CarKey(this) + PrefKeys.Nos;

    public void Initialize()
    {
        nosState = PrefStore.HasKey(Key);
        if (carController is { } c) c.useNOS = nosState;
    }

    public void UpdateStats()
    {
        if (carController is not { } c) return;
        c.useNOS = nosState;
        if (nosState) PrefStore.SetInt(Key, 1);
    }
}
