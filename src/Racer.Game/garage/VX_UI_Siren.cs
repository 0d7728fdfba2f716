/*
 * Offers one roof light for a car: Show passes the index to the siren manager, Select stores it as
 * the car's choice, and Grant records ownership under a separate key.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>A roof light (-1 none). Owned per car under car key + "Siren" + its index.</summary>
internal sealed class VX_UI_Siren : VX_GarageItem
{
    protected override string ShortfallEntry => "garage.shortfall.siren";

    /// <summary>
    /// The key's presence decides, not its value; -1 needs no key, so removing the light is open to
    /// every car.
    /// </summary>
    protected override bool IsOwned(string car) => index == -1 || PrefStore.HasKey(GarageKeys.OwnedSiren(car, index));

    protected override void Show(SceneObject car) => car.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>(true)?.Upgrade(index);

    protected override void Select(SceneObject car) => PrefStore.SetInt(PrefKeys.PerCar(car.Name, GarageKeys.SelectedSiren), index);

    protected override void Grant(string car) => PrefStore.SetInt(GarageKeys.OwnedSiren(car, index), 1);
}
