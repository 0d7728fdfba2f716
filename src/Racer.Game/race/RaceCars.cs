using Racer.Engine.Core;
using Racer.Game.Foundation;
using Racer.Kits.Vehicles;

namespace Racer.Game.Race;

/// <summary>Makes the car list's templates into drivable player cars: the kit's body, wheels and model, and the race rules.</summary>
public static class RaceCars
{
    /// <summary>Sets the car list's builder; call once before any car is spawned.</summary>
    public static void Install() => VX_PlayerCars.State.CarBuilder = Build;

    public static void Build(SceneObject root, VX_PlayerCars.Cars car)
    {
        VehicleBuilder.Build(root, car.model);
        root.AddComponent<VX_PlayerHandler>();
        Garage.CarCustomisation.Fit(root, car);
    }
}
