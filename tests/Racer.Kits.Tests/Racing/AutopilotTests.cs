/*
 * Lets AutopilotDriver steer a car through seeded traffic for 60 simulated seconds, on a one-way
 * and a two-way road, and checks that it avoids crashes, keeps up its pace and changes lanes.
 * HitCounter on the car keeps the worst traffic impact, while the callback given to Drive adds up
 * the distance and collects the target lanes.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class AutopilotTests
{
    private sealed class HitCounter : Component
    {
        public float Worst;
        public int TrafficHits;

        protected override void OnCollisionEnter(Collision c)
        {
            if (c.Object.Layer != KitLayers.TrafficCar) return;
            TrafficHits++;
            // Impulse divided by 1000 is the scale of the game-over threshold it is compared with.
            Worst = MathF.Max(Worst, c.Impulse.Length() / 1000f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_autopilot_weaves_through_traffic_at_150_without_crashing(bool twoWay)
    {
        using var s = new KitScene(twoWay);
        var car = s.Car(KitScene.Design(220f, 450f), x: 4.5f, kmh: 120f);
        var bot = car.Object.AddComponent<AutopilotDriver>();
        bot.twoWay = twoWay;
        var hits = car.Object.AddComponent<HitCounter>();
        s.World.Create("Traffic", o =>
        {
            var p = o.AddComponent<VX_TrafficPooling>();
            p.twoWay = twoWay;
            // A fixed seed gives the pool the same random start in every run.
            p.seed = 11;
        });
        s.World.Create("Floating Origin", o => o.AddComponent<VX_FixFloatingOrigin>());
        // The limits checked below are averages over 60 s: 1200 m is 72 km/h and 2550 m is 153
        // km/h.
        float travelled = 0f;
        var last = car.Transform.Position;
        var lanes = new HashSet<int>();
        s.Drive(60f, () =>
        {
            var now = car.Transform.Position;
            float step = Vector3.Distance(now, last);
            // A jump of over 2000 m in one callback is an origin shift, not driving, so the shift
            // distance is taken out.
            travelled += step > 2000f ? step - VX_FixFloatingOrigin.ShiftDistance : step;
            last = now;
            lanes.Add(bot.targetLane);
        });
        Assert.True(hits.Worst < VX_VeloraProperties.Instance._minimumCollisionForGameOver, $"crashed into traffic with impact {hits.Worst}");
        // Dense traffic holds it up now and then: on average well above 70 km/h, never above the cruise.
        Assert.InRange(travelled, 1200f, 2550f);
        Assert.True(lanes.Count >= 2, "the autopilot never changed lanes");
        // On a two-way road the bot may aim only for lanes with positive X, its own side.
        if (twoWay) Assert.All(lanes, l => Assert.True(s.Road!.Settings.LaneX(l) > 0f));
    }
}
