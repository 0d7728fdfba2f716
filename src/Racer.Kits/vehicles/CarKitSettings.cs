using Racer.Engine;

namespace Racer.Kits.Vehicles;

/// <summary>Settings of the vehicle kit for the running application.</summary>
public static class CarKitSettings
{
    // This world's part of the kit's state.
    private sealed class PerWorld
    {
        public bool useAutomaticGear = true;
    }

    private static PerWorld State => World.Current.State<PerWorld>();

    /// <summary>Automatic gearbox when true; the player shifts with GearUp/GearDown when false.</summary>
    public static bool useAutomaticGear { get => State.useAutomaticGear; set => State.useAutomaticGear = value; }
}
