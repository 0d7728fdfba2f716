
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Spawning cars at a pose and the vehicle kit's idea of the player's car: registering it, giving and
/// taking control, starting and stopping its engine, loading its stored customisation.
/// </summary>
public static class CarSpawner
{
    // This world's part of the kit's state.
    private sealed class PerWorld
    {
        public CarController? player;
    }

    private static PerWorld State => World.Current.State<PerWorld>();

    private static CarController? player { get => State.player; set => State.player = value; }

    /// <summary>The registered player car of the current world, or null.</summary>
    public static CarController? PlayerVehicle =>
        World.CurrentOrNull is null ? null : player.Exists() ? player : null;

    /// <summary>Copies a car template at a pose.</summary>
    public static SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, bool asPlayer, bool canControl, bool engineRunning)
    {
        ArgumentNullException.ThrowIfNull(template);
        var car = SceneObject.Instantiate(template, position, rotation);
        var controller = car.GetComponent<CarController>();
        if (controller is null) return car;
        controller.canControl = canControl;
        if (engineRunning) controller.StartEngine();
        else controller.KillEngine();
        if (asPlayer) RegisterPlayer(car);
        return car;
    }

    /// <summary>Makes this car the one the player's inputs drive.</summary>
    public static void RegisterPlayer(SceneObject car)
    {
        var controller = car.GetComponent<CarController>();
        if (controller is null) return;
        if (PlayerVehicle is { } previous && previous != controller) previous.usePlayerInput = false;
        controller.usePlayerInput = true;
        player = controller;
    }

    public static void GiveControl(CarController controller) => controller.canControl = true;
    public static void TakeControl(CarController controller) => controller.canControl = false;
    public static void StartEngine(CarController controller) => controller.StartEngine();
    public static void KillEngine(CarController controller) => controller.KillEngine();

    /// <summary>Applies the car's stored upgrades and looks through its per-car managers.</summary>
    public static void LoadStoredStats(SceneObject car)
    {
        car.GetComponentInChildren<Racing.VX_VehicleUpgrade_UpgradeManager>(includeInactive: true)?.Initialize();
        car.GetComponentInChildren<Racing.VX_ModApplier>(includeInactive: true)?.Apply();
    }

    /// <summary>Forgets the registered player car (a new scene, a test).</summary>
    public static void Reset() => player = null;
}
