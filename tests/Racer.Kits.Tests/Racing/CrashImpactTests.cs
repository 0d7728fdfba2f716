/*
 * Checks that contacts produce impacts on the right side of the game-over threshold and that
 * neither traffic nor the rail lets the car through. ImpactProbe on the car keeps the largest
 * impact and what caused it. Each test sets the car's speed and heading, drives for a few seconds,
 * then reads the probe and the positions.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class CrashImpactTests
{
    private sealed class ImpactProbe : Component
    {
        public float Largest;
        public string? Other;
        /// <summary>
        /// Stays -1 until a contact is taken, so a run without any contact fails the layer check.
        /// </summary>
        public int OtherLayer = -1;

        public bool CountStay;

        // The race judges a crash on the first report of a contact; a scrape may build up later.
        protected override void OnCollisionEnter(Collision c) => Take(c);
        /// <summary>
        /// Ongoing contact counts only when a test asks for it, so by default Largest reflects
        /// first touches alone.
        /// </summary>
        protected override void OnCollisionStay(Collision c)
        {
            if (CountStay) Take(c);
        }

        private void Take(Collision c)
        {
            float impact = c.Impulse.Length() / 1000f;
            // Only a strictly larger impact replaces the kept one, so name and layer belong to
            // Largest. Impacts of 4, 9 and 6 leave the 9 and its object; a contact with zero
            // impulse leaves no trace.
            if (impact <= Largest) return;
            Largest = impact;
            Other = c.Object.Name;
            OtherLayer = c.Object.Layer;
        }
    }

    // Impact is impulse ÷ 1000, the measure the crash threshold is set in.
    [Theory]
    [InlineData(150f, 70f, true)]    // running into the back of slower traffic is a crash
    [InlineData(70f, 55f, false)]    // touching a car at nearly its speed is not
    public void Hitting_traffic_from_behind_is_a_crash_only_when_closing_fast(float carKmh, float trafficKmh, bool crash)
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(250f, 500f), x: 1.5f, kmh: carKmh);
        var probe = car.Object.AddComponent<ImpactProbe>();
        var traffic = SceneObject.Instantiate(TrafficModelFactory.Template(TrafficCarKind.Car, 0)).GetComponent<VX_TrafficCar>()!;
        // Same x as the car and 10 m ahead of its centre. At held speeds the slow case closes at
        // 15 km/h, about 4.2 m/s, and covers that gap in 2.4 s, inside the 3 s drive.
        traffic.Place(2, car.Transform.Position.Z + 10f, trafficKmh / 3.6f, 1, 1.5f);
        s.Drive(3f);
        Assert.Equal(KitLayers.TrafficCar, probe.OtherLayer);
        float threshold = VX_VeloraProperties.Instance._minimumCollisionForGameOver;
        Assert.Equal(crash, probe.Largest >= threshold);
        Assert.True(car.Transform.Position.Z < traffic.Transform.Position.Z, "the car passed through the traffic car");
    }

    [Theory]
    [InlineData(30f, 200f)]
    [InlineData(90f, 250f)]
    public void The_rail_holds_a_car_thrown_at_it_hard(float angleDegrees, float kmh)
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(300f, 600f), x: 3f, kmh: kmh);
        var probe = car.Object.AddComponent<ImpactProbe>();
        // A positive turn about Y swings the nose from +Z toward +X, the rail's side. At 90
        // degrees the car goes straight at it; at 30 degrees and 200 km/h it closes at 100 km/h.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angleDegrees * MathF.PI / 180f);
        car.Transform.Rotation = heading;
        car.Rigid!.Velocity = Vector3.Transform(new Vector3(0f, 0f, kmh / 3.6f), heading);
        // The widest position over the whole drive is kept, since a car that bounced back would
        // hide how far it got.
        float widest = 0f;
        s.Drive(2f, () => widest = MathF.Max(widest, car.Transform.Position.X));
        Assert.Equal(KitLayers.Rail, probe.OtherLayer);
        Assert.True(widest < s.Road!.RailInnerX, $"the car got to x = {widest}, past the rail's face at {s.Road.RailInnerX}");
        Assert.True(probe.Largest > VX_VeloraProperties.Instance._minimumCollisionForGameOver, "a hard hit reports a hard impact");
    }

    [Fact]
    public void Glancing_off_the_rail_at_speed_is_a_knock_and_the_rail_holds_the_car()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(250f, 500f), x: 4.5f, kmh: 150f);
        var probe = car.Object.AddComponent<ImpactProbe>();
        // Scraping counts here, so the upper limit below holds for the whole contact and not just
        // its first touch.
        probe.CountStay = true;
        // Heading 5 degrees toward the right rail.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 5f * MathF.PI / 180f);
        car.Transform.Rotation = heading;
        // Velocity is turned with the body so the car moves along its nose. At 5 degrees only
        // about 13 of the 150 km/h point at the rail.
        car.Rigid!.Velocity = Vector3.Transform(new Vector3(0f, 0f, 150f / 3.6f), heading);
        s.Drive(3f);
        Assert.Equal(KitLayers.Rail, probe.OtherLayer);
        // The lower limit proves a real knock, the upper one keeps it just under the game-over
        // threshold.
        Assert.InRange(probe.Largest, 0.3f, VX_VeloraProperties.Instance._minimumCollisionForGameOver - 0.01f);
        Assert.True(car.Transform.Position.X < s.Road!.RailInnerX, "the car went through the rail");
        Assert.True(car.speed > 100f);
    }
}
