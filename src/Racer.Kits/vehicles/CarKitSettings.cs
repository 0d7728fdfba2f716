namespace Racer.Kits.Vehicles;

/// <summary>Settings of the vehicle kit for the running application.</summary>
public static class CarKitSettings
{
    /// <summary>Automatic gearbox when true; the player shifts with GearUp/GearDown when false.</summary>
    public static bool useAutomaticGear = true;
}
