using Racer.Engine.Core;
using Racer.Game.Foundation;
using Racer.Game.Race;

namespace Racer.Game.Garage;

/// <summary>Fits a player car's performance upgrades and siren, with the upgrade maxima from the car's data.</summary>
internal static class CarCustomisation
{
    /// <summary>Call while the car's template is built, after its player handler is added.</summary>
    public static void Fit(SceneObject root, VX_PlayerCars.Cars car)
    {
        var maxima = UpgradeMaxima.Of(car);
        if (root.GetComponent<VX_PlayerHandler>() is { } handler)
        {
            handler.maxEngineTorque = maxima.EngineTorque;
            handler.maxBrakeTorque = maxima.BrakeTorque;
            handler.maxHandlingStrength = maxima.Handling;
            handler.maxSpeed = maxima.TopSpeed;
        }
        root.AddComponent<VX_VehicleUpgrade_Engine>().maxEngine = maxima.EngineTorque;
        root.AddComponent<VX_VehicleUpgrade_Brake>().maxBrake = maxima.BrakeTorque;
        root.AddComponent<VX_VehicleUpgrade_Handling>().maxHandling = maxima.Handling;
        root.AddComponent<VX_VehicleUpgrade_NOS>();
        root.AddComponent<VX_VehicleUpgrade_Speed>().maxSpeed = maxima.TopSpeed;
        root.AddComponent<SirenUpgrade>();
    }
}
