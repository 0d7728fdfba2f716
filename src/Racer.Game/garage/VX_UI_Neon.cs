using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>An underglow colour (index 0 red to 5 white, -1 none). Owned per car under car key + its neon key.</summary>
internal sealed class VX_UI_Neon : VX_GarageItem
{
    /// <summary>The neon key of <see cref="VX_GarageItem.index"/> ("Neon_Red" ... "Neon_None").</summary>
    public string key = "";

    protected override string ShortfallEntry => "garage.shortfall.neon";

    protected override void OnEnable()
    {
        key = KeyOf(index);
        base.OnEnable();
    }

    public static string KeyOf(int index) => index is >= 0 and < 6 ? PrefKeys.NeonSuffixes[index] : PrefKeys.NeonSuffixes[6];

    protected override bool IsOwned(string car) => index == -1 || PrefStore.HasKey(car + KeyOf(index));

    protected override void Show(SceneObject car) => car.GetComponentInChildren<VX_VehicleUpgrade_NeonManager>(true)?.Upgrade(index);

    protected override void Select(SceneObject car)
    {
        if (index is >= -1 and <= 5) PrefStore.SetInt(car.Name + KeyOf(index), 1);
        PrefStore.SetInt(PrefKeys.PerCar(car.Name, PrefKeys.SelectedNeon), index);
    }

    protected override void Grant(string car) => PrefStore.SetInt(car + KeyOf(index), 1);
}
