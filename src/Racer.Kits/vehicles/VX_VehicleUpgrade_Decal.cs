using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>One decal slot of a car (roof, tail, left or right side), its choice kept under car key + the slot's name.</summary>
public sealed class VX_VehicleUpgrade_Decal : Component
{
    private VX_VehicleUpgrade_DecalManager? _decalManager;
    private MeshRenderer? _decalRenderer;

    /// <summary>The decal shown: -1 none.</summary>
    public int lastSelected = -1;

    /// <summary>Length and breadth of the slot, metres.</summary>
    public float length = 1f, breadth = 0.5f;

    public VX_VehicleUpgrade_DecalManager? decalManager => _decalManager ??= GetComponentInParent<VX_VehicleUpgrade_DecalManager>(includeInactive: true);
    public MeshRenderer? decalRenderer => _decalRenderer ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);

    private string Key => CarKeys.CarKey(this) + Object.Name;

    /// <summary>Shows the stored decal; a stored index that names no decal shows none.</summary>
    public void Initialize()
    {
        lastSelected = PrefStore.GetInt(Key, -1);
        if (!Show(lastSelected)) lastSelected = -1;
    }

    /// <summary>Shows decal <paramref name="index"/> and keeps it for this slot.</summary>
    public void UpdateDecal(int index)
    {
        if (!Show(index)) return;
        lastSelected = index;
        PrefStore.SetInt(Key, index);
    }

    public void ClearDecal()
    {
        lastSelected = -1;
        PrefStore.SetInt(Key, -1);
        ClearDecalWithoutSave();
    }

    public void ClearDecalWithoutSave() => decalRenderer?.Hide();

    /// <summary>Shows a decal without keeping it (-1 or an unknown index: none); false when it named no decal.</summary>
    public bool Show(int index)
    {
        var r = decalRenderer;
        var manager = decalManager;
        if (r is null || manager is null || index < 0 || index >= manager.materials.Length)
        {
            r?.Hide();
            return index == -1;
        }
        r.Mesh = DecalMeshes.For(DecalDesigns.All[index % DecalDesigns.All.Count], length, breadth);
        r.SharedMaterial = manager.materials[index];
        r.Show();
        return true;
    }
}
