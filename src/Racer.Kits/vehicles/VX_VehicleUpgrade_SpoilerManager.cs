using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>The per-car spoiler choice: shows one of the car's spoilers, or none (-1). The garage stores purchases.</summary>
public sealed class VX_VehicleUpgrade_SpoilerManager : Component, IVehicleAppearanceManager
{
    public VX_VehicleUpgrade_Spoiler[] spoiler = Array.Empty<VX_VehicleUpgrade_Spoiler>();
    public int selectedIndex = -1;
    public bool paintSpoilers = true;

    private void Collect() => spoiler = GetComponentsInChildren<VX_VehicleUpgrade_Spoiler>(includeInactive: true);

    public void Initialize()
    {
        Collect();
        CheckUpgrades();
    }

    /// <summary>Shows the stored spoiler; a stored index that names no spoiler shows none.</summary>
    public void CheckUpgrades() => Upgrade(PrefStore.GetInt(CarKeys.CarKey(this) + CarKeys.SelectedSpoiler, -1));

    /// <summary>Shows spoiler <paramref name="index"/> (none for -1 or an index the car does not have). Stores nothing.</summary>
    public void Upgrade(int index)
    {
        if (spoiler.Length == 0) Collect();
        selectedIndex = index >= 0 && index < spoiler.Length ? index : -1;
        for (int i = 0; i < spoiler.Length; i++) spoiler[i].Object.SetActive(i == selectedIndex);
    }

    public void Paint(Color newColor)
    {
        foreach (var s in spoiler) s.UpdatePaint(newColor);
    }

    public void DisableAll()
    {
        Collect();
        foreach (var s in spoiler) s.Object.SetActive(false);
    }
}
