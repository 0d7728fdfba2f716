using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

// A box on the traffic layer that rides beside the player car, then vanishes as if overtaken.
internal sealed class NearMissPasser
{
    private readonly SceneObject box;
    private readonly RaceHarness race;
    private readonly float side;

    public NearMissPasser(RaceHarness race, int side)
    {
        this.race = race;
        this.side = side == 0 ? -1f : 1f;
        box = race.World.Create("Traffic Sedan", o =>
        {
            o.Layer = KitLayers.TrafficCar;
            o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.5f);
        });
        box.SetActive(false);
    }

    /// <summary>Rides beside the car for a few frames, then is gone.</summary>
    public void Pass(float speedKmh)
    {
        box.SetActive(true);
        for (int i = 0; i < 6; i++)
        {
            race.SetSpeed(speedKmh);
            var com = race.Player.carController!.CenterOfMassWorld;
            box.Transform.Position = com + race.Player.Transform.Right * (side * 1.95f);
            box.Transform.Rotation = race.Player.Transform.Rotation;
            race.World.Step(RaceHarness.Frame);
        }
        box.SetActive(false);
        race.SetSpeed(speedKmh);
        race.Play(0.1f);
    }

    /// <summary>Rides beside the car for a few frames, then pulls away ahead of it, as faster traffic overtaking does.</summary>
    public void Overtake(float speedKmh)
    {
        box.SetActive(true);
        for (int i = 0; i < 16; i++)
        {
            race.SetSpeed(speedKmh);
            var com = race.Player.carController!.CenterOfMassWorld;
            box.Transform.Position = com + race.Player.Transform.Right * (side * 1.95f) + race.Player.Transform.Forward * MathF.Max(0f, (i - 5) * 0.9f);
            box.Transform.Rotation = race.Player.Transform.Rotation;
            race.World.Step(RaceHarness.Frame);
        }
        box.SetActive(false);
        race.SetSpeed(speedKmh);
        race.Play(0.1f);
    }
}
