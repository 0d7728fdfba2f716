/*
 * Offers one spoiler for a car: Show passes the index to the spoiler manager, while the choice and
 * the ownership go under separate keys, so owning several still leaves one selected.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>A spoiler (-1 none). Owned per car under the car key followed by its index.</summary>
internal sealed class VX_UI_Spoiler : VX_GarageItem
{
    protected override string ShortfallEntry => "garage.shortfall.spoiler";

    protected override bool IsOwned(string car) => index == -1 || PrefStore.HasKey(PrefKeys.OwnedSpoiler(car, index));

    protected override void Show(SceneObject car) => car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>(true)?.Upgrade(index);

    /// <summary>
    /// Storing -1 records that no spoiler is chosen; the fitted part is not touched here.
    /// </summary>
    protected override void Select(SceneObject car) => PrefStore.SetInt(PrefKeys.PerCar(car.Name, PrefKeys.SelectedSpoiler), index);

    protected override void Grant(string car) => PrefStore.SetInt(PrefKeys.OwnedSpoiler(car, index), 1);
}
