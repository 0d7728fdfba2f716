/*
 * Sells and fits one wheel of the kit's list. Show puts it on the car through the wheel manager,
 * while Select also stores its index under the car's KeepWheel key, which
 * VX_ModHandler.ReturnToSelectedSettings reads to undo a preview.
 */
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>A wheel of the kit's wheel list, priced by it. Owned per car (car key + "OwnedWheel" + index); the kept one is car key + "KeepWheel".</summary>
internal sealed class VX_UIModificationWheel : VX_GarageItem
{
    public int wheelIndex { get => index; set => index = value; }

    /// <summary>
    /// An index outside the list prices at 0 instead of throwing: with 10 wheels, 9 reads the last
    /// price, while 10 and -1 give 0.
    /// </summary>
    public int wheelPrice => wheelIndex >= 0 && wheelIndex < VX_Wheels.Instance.wheels.Length ? VX_Wheels.Instance.wheels[wheelIndex].price : 0;

    protected override string ShortfallEntry => "garage.shortfall.wheel";

    protected override void OnEnable()
    {
        // Read on enable, so changing wheelIndex afterwards does not by itself refresh the price.
        price = wheelPrice;
        base.OnEnable();
    }

    protected override bool IsOwned(string car) => PrefStore.HasKey(PrefKeys.OwnedWheelKey(car, wheelIndex));

    protected override void Show(SceneObject car) => car.GetComponentInChildren<VX_VehicleUpgrade_WheelManager>(true)?.ShowWheel(wheelIndex);

    protected override void Select(SceneObject car)
    {
        string keep = PrefKeys.PerCar(car.Name, PrefKeys.KeepWheel);
        PrefStore.SetInt(keep, wheelIndex);
        car.GetComponentInChildren<VX_VehicleUpgrade_WheelManager>(true)?.UpdateWheel(wheelIndex);
        Log.Info($"Wheel {wheelIndex} kept on {car.Name}");
    }

    protected override void Grant(string car) => PrefStore.SetInt(PrefKeys.OwnedWheelKey(car, wheelIndex), 1);

    public void OnClick() => Tap();
}
