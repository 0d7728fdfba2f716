using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Timing;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>
/// The per-car roof light: shows one of the car's light bars or none (-1), read from car key + "SelectedSiren".
/// A fitted bar flashes its two sides in turn, in the showroom and on the road; the race sounds its siren on the horn.
/// </summary>
public sealed class VX_VehicleUpgrade_SirenManager : Component, IVehicleAppearanceManager
{
    public VX_VehicleUpgrade_Siren[] sirens = Array.Empty<VX_VehicleUpgrade_Siren>();
    public int selectedIndex = -1;

    /// <summary>Flashes per second on each side.</summary>
    public float flashRate = 3f;

    private float clock;

    /// <summary>A light bar is fitted and showing.</summary>
    public bool Fitted => selectedIndex >= 0;

    private void Collect() => sirens = GetComponentsInChildren<VX_VehicleUpgrade_Siren>(includeInactive: true);

    public void Initialize()
    {
        Collect();
        Upgrade(PrefStore.GetInt(CarKeys.CarKey(this) + CarKeys.SelectedSiren, -1));
    }

    /// <summary>Shows light bar <paramref name="index"/>; -1 or an index the car does not have shows none. Stores nothing.</summary>
    public void Upgrade(int index)
    {
        if (sirens.Length == 0) Collect();
        selectedIndex = index >= 0 && index < sirens.Length ? index : -1;
        for (int i = 0; i < sirens.Length; i++) sirens[i].Object.SetActive(i == selectedIndex);
    }

    public void DisableAll()
    {
        Collect();
        selectedIndex = -1;
        foreach (var s in sirens) s.Object.SetActive(false);
    }

    protected override void Update()
    {
        if (selectedIndex < 0) return;
        clock += Time.UnscaledDeltaTime;
        // Two quick flashes on one side, then two on the other.
        int beat = (int)(clock * flashRate * 4f) % 8;
        int side = beat is 0 or 2 ? 0 : beat is 4 or 6 ? 1 : -1;
        sirens[selectedIndex].Flash(side);
    }
}
