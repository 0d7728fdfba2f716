using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// Measures a car of the car list at given upgrade levels on an empty straight road, driven only through the
/// player's inputs (keys, with the lane assist on): the figures of the garage's ladder table.
/// The world must have the game's content registered; the trial leaves nothing behind but the stored levels it
/// set, which it clears again.
/// </summary>
internal static class CarTrial
{
    public const float Step = 0.02f;

    /// <summary>Speed of the lane-change measure, km/h (a car whose top speed is lower changes lanes at its top speed).</summary>
    public const float LaneChangeSpeed = 200f;

    public static CarStats Measure(World world, int carIndex, UpgradeLevels levels)
    {
        var (to100, to200) = Sprint(world, carIndex, levels);
        return new CarStats(to100, to200, TopSpeed(world, carIndex, levels), Braking(world, carIndex, levels), LaneChange(world, carIndex, levels));
    }

    /// <summary>Seconds from a standstill to 100 and to 200 km/h at full throttle (infinite when never, within a minute).</summary>
    public static (float To100, float To200) Sprint(World world, int carIndex, UpgradeLevels levels)
    {
        float to100 = float.PositiveInfinity, to200 = float.PositiveInfinity;
        Run(world, carIndex, levels, (car, input) =>
        {
            input.SetAxis(InputNames.Vertical, 1f);
            float t = 0f;
            for (int i = 0; i < 60f / Step && car.speed < 200f; i++)
            {
                world.Step(Step);
                t += Step;
                if (car.speed >= 100f && float.IsPositiveInfinity(to100)) to100 = t;
            }
            if (car.speed >= 200f) to200 = t;
        });
        return (to100, to200);
    }

    /// <summary>The highest speed at full throttle, launched just under the cap, km/h.</summary>
    public static float TopSpeed(World world, int carIndex, UpgradeLevels levels)
    {
        float top = 0f;
        Run(world, carIndex, levels, (car, input) =>
        {
            Launch(car, car.maxspeed * 0.99f);
            input.SetAxis(InputNames.Vertical, 1f);
            for (int i = 0; i < 10f / Step; i++)
            {
                world.Step(Step);
                top = MathF.Max(top, car.speed);
            }
        });
        return top;
    }

    /// <summary>Metres from 150 km/h to a stop on the brake.</summary>
    public static float Braking(World world, int carIndex, UpgradeLevels levels)
    {
        float braking = 0f;
        Run(world, carIndex, levels, (car, input) =>
        {
            Launch(car, 150f);
            float start = car.Transform.Position.Z;
            input.SetButton(InputNames.Brake, true);
            for (int i = 0; i < 15f / Step && car.ForwardSpeed >= 1f; i++) world.Step(Step);
            braking = car.Transform.Position.Z - start;
        });
        return braking;
    }

    /// <summary>Seconds from the press of a 0.1 s tap until the car sits on the next lane's centre, at 200 km/h.</summary>
    public static float LaneChange(World world, int carIndex, UpgradeLevels levels)
    {
        float seconds = float.PositiveInfinity;
        Run(world, carIndex, levels, (car, input) =>
        {
            var road = VX_Road.Instance!.Settings;
            float kmh = MathF.Min(LaneChangeSpeed, car.maxspeed);
            car.Transform.Position = new Vector3(road.LaneX(1), car.Transform.Position.Y, car.Transform.Position.Z);
            Launch(car, kmh);
            void Hold() => input.SetAxis(InputNames.Vertical, Math.Clamp((kmh - car.speed) * 0.3f + 0.3f, 0f, 1f));
            for (int i = 0; i < 0.5f / Step; i++) { Hold(); world.Step(Step); }
            float target = road.LaneX(2), t = 0f;
            for (int i = 0; i < 6f / Step; i++)
            {
                input.SetAxis(InputNames.Horizontal, t < 0.1f ? 1f : 0f, digital: true);
                Hold();
                world.Step(Step);
                t += Step;
                if (MathF.Abs(car.Transform.Position.X - target) < 0.15f && MathF.Abs(car.Rigid!.Velocity.X) < 0.3f)
                {
                    seconds = t;
                    return;
                }
            }
        });
        return seconds;
    }

    private static void Launch(CarController car, float kmh)
    {
        car.Rigid!.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        car.Rigid.AngularVelocity = Vector3.Zero;
    }

    // A fresh road and car for each measure, so none inherits the gear or the heat of the one before.
    private static void Run(World world, int carIndex, UpgradeLevels levels, Action<CarController, InputState> measure)
    {
        var entry = VX_PlayerCars.Instance!.cars[carIndex];
        string key = PrefKeys.CarKey(entry.CarName);
        levels.Store(key);
        CarSpawner.Reset();
        bool automatic = CarKitSettings.useAutomaticGear;
        CarKitSettings.useAutomaticGear = true;
        var road = world.Create("Trial Road", o => o.AddComponent<VX_Road>());
        var obj = CarSpawner.Spawn(entry.playerCar!, new Vector3(road.GetComponent<VX_Road>()!.Settings.LaneX(1), 0.6f, 0f), Quaternion.Identity,
            asPlayer: true, canControl: true, engineRunning: true);
        CarSpawner.LoadStoredStats(obj);
        var car = obj.GetComponent<CarController>()!;
        car.laneAssist = true;
        var input = world.Input;
        try
        {
            for (int i = 0; i < 0.5f / Step; i++) world.Step(Step);
            measure(car, input);
        }
        finally
        {
            input.ReleaseAll();
            world.Step(Step);
            SceneObject.Destroy(obj);
            SceneObject.Destroy(road);
            world.Step(Step);
            CarSpawner.Reset();
            CarKitSettings.useAutomaticGear = automatic;
            UpgradeLevels.Clear(key);
        }
    }
}
