using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>
/// The per-car decals: four slots (0 roof, 1 tail, 2 left, 3 right) that each wear one of the decal designs or none.
/// <see cref="selectedIndex"/> is the slot the garage's decal items act on.
/// </summary>
public sealed class VX_VehicleUpgrade_DecalManager : Component, IVehicleAppearanceManager, IVehicleDecals
{
    public VX_VehicleUpgrade_Decal[] decal = Array.Empty<VX_VehicleUpgrade_Decal>();

    /// <summary>The decal pictures, one per design, shared by every car.</summary>
    public Material[] materials = SharedMaterials;

    public int selectedIndex { get; set; }

    private static readonly Material[] SharedMaterials = DecalDesigns.All.Select(d => new Material("Decal " + d.Name, d.Color)).ToArray();

    private void Collect() => decal = GetComponentsInChildren<VX_VehicleUpgrade_Decal>(includeInactive: true);

    private VX_VehicleUpgrade_Decal? Slot
    {
        get
        {
            if (decal.Length == 0) Collect();
            return selectedIndex >= 0 && selectedIndex < decal.Length ? decal[selectedIndex] : null;
        }
    }

    public void Initialize()
    {
        Collect();
        foreach (var d in decal) d.Initialize();
    }

    /// <summary>Puts decal <paramref name="index"/> (-1 none) on the selected slot and keeps it there.</summary>
    public void SetDecalMaterial(int index)
    {
        Collect();
        var slot = Slot;
        if (slot is null) return;
        if (index == -1) slot.ClearDecal();
        else slot.UpdateDecal(index);
    }

    /// <summary>Shows decal <paramref name="index"/> on the selected slot without keeping it.</summary>
    public void PreviewDecal(int index) => Slot?.Show(index);

    /// <summary>The decal kept on a slot, -1 none.</summary>
    public int StoredOn(int slot) => slot >= 0 && slot < decal.Length ? decal[slot].lastSelected : -1;

    public void DisableAll()
    {
        Collect();
        foreach (var d in decal) d.ClearDecalWithoutSave();
    }
}
