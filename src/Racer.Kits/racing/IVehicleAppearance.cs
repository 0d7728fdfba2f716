using Racer.Engine.Core;

namespace Racer.Kits.Racing;

/// <summary>A painted part of a car (the body, a painted spoiler) as the paint manager sees it.</summary>
public interface IVehiclePaint
{
    /// <summary>Shows a colour without keeping it.</summary>
    void UpdatePaint(Color color);

    /// <summary>Applies a colour and keeps it as the car's paint.</summary>
    void UpgradeCarPaint(Color color);
}

/// <summary>A per-car appearance manager (spoilers, decals) that the mod applier clears and restores.</summary>
public interface IVehicleAppearanceManager
{
    /// <summary>Hides every variant it manages.</summary>
    void DisableAll();

    /// <summary>Shows the stored choice.</summary>
    void Initialize();
}

/// <summary>The decal manager's slots, as the mod applier sets them on a networked car.</summary>
public interface IVehicleDecals
{
    int selectedIndex { get; set; }
    void SetDecalMaterial(int index);
}
