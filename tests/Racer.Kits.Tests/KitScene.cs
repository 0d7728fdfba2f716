using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests;

/// <summary>A world with the kit's road in it, and helpers to put a car on it and drive.</summary>
internal sealed class KitScene : IDisposable
{
    public KitScene(bool twoWay = false, bool road = true)
    {
        World = new World();
        if (road) Road = World.Create("Road", o => o.AddComponent<VX_Road>().twoWay = twoWay).GetComponent<VX_Road>();
    }

    public World World { get; }
    public VX_Road? Road { get; }
    public InputState Input => World.Input;

    public static CarBuildSpec Design(float topSpeed = 200f, float torque = 400f, float brake = 2500f, string style = "sedan") =>
        new() { BodyStyle = style, TopSpeed = topSpeed, EngineTorque = torque, BrakeTorque = brake, Mass = 1300f };

    /// <summary>Spawns a player car at the lane position, controllable and running, and lets it settle.</summary>
    public CarController Car(CarBuildSpec design, float x = 1.5f, float z = 0f, float kmh = 0f, bool settle = true)
    {
        var template = new Template("TestCar", o => VehicleBuilder.Build(o, design));
        var car = CarSpawner.Spawn(template, new Vector3(x, 0.6f, z), Quaternion.Identity, asPlayer: true, canControl: true, engineRunning: true);
        var controller = car.GetComponent<CarController>()!;
        if (settle) World.RunFor(0.5f, 0.02f);
        if (kmh > 0f) controller.Rigid!.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        return controller;
    }

    /// <summary>Steps frames of 1/50 s (one physics step each) for that long, calling back after each.</summary>
    public void Drive(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            World.Step(0.02f);
            eachFrame?.Invoke();
        }
    }

    public void Dispose()
    {
        Input.ReleaseAll();
        World.Dispose();
    }
}
