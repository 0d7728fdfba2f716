using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>A decal for the decal slot chosen on the panel (-1 clears the slot). Owned once for every car ("Decal_" + index).</summary>
internal sealed class VX_UI_SetDecal : VX_GarageItem
{
    protected override string ShortfallEntry => "garage.shortfall.decal";

    protected override bool IsOwned(string car) => index == -1 || PrefStore.HasKey(PrefKeys.OwnedDecal(index));

    protected override void Show(SceneObject car) => car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>(true)?.PreviewDecal(index);

    protected override void Select(SceneObject car) => car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>(true)?.SetDecalMaterial(index);

    protected override void Grant(string car) => PrefStore.SetInt(PrefKeys.OwnedDecal(index), 1);

    /// <summary>What a decal button calls when tapped.</summary>
    public void SetDecal() => Tap();
}
