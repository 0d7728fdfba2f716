using Racer.Engine.Core;

namespace Racer.Kits.Racing;

/// <summary>
/// The per-car applier: when the car is created it clears every appearance variant (spoilers,
/// decals); when it is enabled the managers restore the stored choices.
/// </summary>
public sealed class VX_ModApplier : Component
{
    private IVehicleAppearanceManager[] Managers => Transform.Root.Object.GetComponentsInChildren<IVehicleAppearanceManager>(includeInactive: true);

    protected override void Awake()
    {
        foreach (var m in Managers) m.DisableAll();
    }

    protected override void OnEnable() => Apply();

    /// <summary>Restores the stored appearance through the car's managers.</summary>
    public void Apply()
    {
        foreach (var m in Managers) m.Initialize();
        var root = Transform.Root.Object;
        root.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>(true)?.Initialize();
        root.GetComponentInChildren<VX_VehicleUpgrade_WheelManager>(true)?.Initialize();
        root.GetComponentInChildren<VX_VehicleUpgrade_NeonManager>(true)?.Initialize();
    }

    /// <summary>A networked car's decals from the synchronised slot indices (front, back, left, right; -1 none).</summary>
    public void ApplyDecals(IReadOnlyList<int> indices)
    {
        var decals = Transform.Root.Object.GetComponentInChildren<IVehicleDecals>(includeInactive: true);
        if (decals is null) return;
        for (int slot = 0; slot < indices.Count && slot < 4; slot++)
        {
            if (indices[slot] == -1) continue;
            decals.selectedIndex = slot;
            decals.SetDecalMaterial(indices[slot]);
        }
    }
}
