/*
 * Runs one car in a game world of its own and measures it in fixed physics steps. The constructor
 * stores the levels, spawns the car, loads the stored stats and lets it settle, in that order,
 * because levels written after the load would not count. Each measurement holds an input, calls
 * Drive and lets the input go. ZeroToHundred sets no speed itself, so it must come first on a
 * fresh rig, while the other two launch the car at a speed of their own.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.Tests.TestSupport;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

/// <summary>One car of the car list on an empty straight road, with stored upgrade levels, driven by the player's inputs.</summary>
internal sealed class UpgradeRig : IDisposable
{
    public const float Step = 0.02f;
    private readonly GameTestWorld game;

    public UpgradeRig(int carIndex, int engine = 0, int brake = 0, int handling = 0, int speed = 0, bool nitro = false)
    {
        game = new GameTestWorld();
        RaceCars.Install();
        var car = VX_PlayerCars.Instance!.cars[carIndex];
        Entry = car;
        string key = PrefKeys.CarKey(car.CarName);
        PrefStore.SetInt(key + PrefKeys.EngineLevel, engine);
        PrefStore.SetInt(key + PrefKeys.BrakeLevel, brake);
        PrefStore.SetInt(key + PrefKeys.HandlingLevel, handling);
        PrefStore.SetInt(key + PrefKeys.SpeedLevel, speed);
        // Without nitro the key is removed rather than set to 0.
        if (nitro) PrefStore.SetInt(key + PrefKeys.Nos, 1);
        else PrefStore.DeleteKey(key + PrefKeys.Nos);
        game.World.Create("Road", o => o.AddComponent<VX_Road>());
        var obj = CarSpawner.Spawn(car.playerCar!, new Vector3(1.5f, 0.6f, 0f), Quaternion.Identity, asPlayer: true, canControl: true, engineRunning: true);
        CarSpawner.LoadStoredStats(obj);
        Car = obj.GetComponent<CarController>()!;
        // 25 steps let the car drop from its spawn height and come to rest before anything is
        // measured.
        game.World.RunFor(0.5f, Step);
    }

    public VX_PlayerCars.Cars Entry { get; }
    public CarController Car { get; }
    public InputState Input => game.World.Input;

    /// <summary>
    /// The callback runs after each step, so it serves as a sampler as well as a stop condition.
    /// </summary>
    public void Drive(float seconds, Func<bool>? until = null)
    {
        // Rounding keeps a quotient such as 24.9999 at 25 steps, where a bare cast would cut it to
        // 24.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            game.World.Step(Step);
            if (until?.Invoke() == true) return;
        }
    }

    /// <summary>Seconds from a standstill to 100 km/h at full throttle.</summary>
    public float ZeroToHundred()
    {
        Input.SetAxis(InputNames.Vertical, 1f);
        float t = 0f;
        // A car that never reaches 100 returns about 20 seconds instead of failing.
        Drive(20f, () => { t += Step; return Car.speed >= 100f; });
        Input.SetAxis(InputNames.Vertical, 0f);
        return t;
    }

    /// <summary>The highest speed held at full throttle, launched at <paramref name="launchKmh"/>.</summary>
    public float TopSpeed(float launchKmh, float seconds = 20f, bool nitro = false)
    {
        // Dividing by 3.6 turns km/h into m/s, so 180 becomes 50.
        Car.Rigid!.Velocity = new Vector3(0f, 0f, launchKmh / 3.6f);
        Input.SetAxis(InputNames.Vertical, 1f);
        Input.SetButton(InputNames.Nitro, nitro);
        float fastest = 0f;
        Drive(seconds, () => { fastest = MathF.Max(fastest, Car.speed); return false; });
        Input.SetAxis(InputNames.Vertical, 0f);
        Input.SetButton(InputNames.Nitro, false);
        return fastest;
    }

    /// <summary>Metres from 150 km/h to a stop on the brakes alone.</summary>
    public float BrakingDistance()
    {
        Car.Rigid!.Velocity = new Vector3(0f, 0f, 150f / 3.6f);
        float start = Car.Transform.Position.Z;
        Input.SetButton(InputNames.Brake, true);
        // A stop means below 1 m/s, and ten seconds is the limit.
        Drive(10f, () => Car.ForwardSpeed < 1f);
        Input.SetButton(InputNames.Brake, false);
        return Car.Transform.Position.Z - start;
    }

    public void Dispose()
    {
        // Input is reached through the world, so the keys are released before it is disposed.
        Input.ReleaseAll();
        game.Dispose();
    }
}
