/*
 * Drives a real traffic vehicle past the player at exact side gaps and checks which passes count
 * as near misses. Passes supplies each vehicle kind with three speed pairs, and the theory runs
 * the gaps of the table one after another in a single race. Pass does the moving, placing the
 * vehicle by hand each frame, so the outcome depends on the gap and speeds and not on traffic
 * behaviour.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class NearMissGapTests
{
    // Side gaps from the car's body to the passing vehicle's, metres, and whether each is a near miss (1.2 m: a car
    // centred in the next lane).
    private static readonly (float Gap, bool Counts)[] Gaps = [(0.3f, true), (0.7f, true), (1.0f, true), (1.2f, true), (1.5f, false), (2.0f, false)];

    public static TheoryData<TrafficCarKind, float, float, int> Passes()
    {
        var data = new TheoryData<TrafficCarKind, float, float, int>();
        foreach (var kind in Enum.GetValues<TrafficCarKind>())
        {
            data.Add(kind, 130f, 100f, 1);   // overtaking at 30 km/h more
            data.Add(kind, 220f, 70f, 1);    // overtaking at 150 km/h more
            data.Add(kind, 200f, 200f, -1);  // oncoming: 400 km/h between them
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_vehicle_passed_within_about_a_metre_of_the_side_counts_and_one_further_off_never(
        TrafficCarKind kind, float playerKmh, float trafficKmh, int direction)
    {
        using var race = new RaceHarness(scene: 7).Started();
        race.SetSpeed(playerKmh);
        race.Play(0.5f);
        var template = TrafficModelFactory.Template(kind, 0);
        var traffic = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var car = traffic.GetComponent<VX_TrafficCar>()!;
        var results = new List<string>();
        int side = 1;
        foreach (var (gap, counts) in Gaps)
        {
            // Flipped before use, so the gaps alternate: 0.3 m on the left, 0.7 m on the right,
            // 1.0 m on the left and so on.
            side = -side;
            int before = race.Player.nearMisses;
            Pass(race, traffic, car, gap, side, playerKmh, trafficKmh, direction);
            bool counted = race.Player.nearMisses == before + 1;
            // Wrong verdicts are collected and not asserted at once, so a failure lists each gap
            // that went wrong.
            if (counted != counts) results.Add($"{gap} m on the {(side < 0 ? "left" : "right")}: {(counted ? "counted" : "not counted")}");
            Assert.InRange(race.Player.nearMisses - before, 0, 1);
        }
        Assert.False(race.Player.crashed);
        Assert.Empty(results);
    }

    // Moves the vehicle past the car at the relative speed, its side the gap away from the car's side.
    private static void Pass(RaceHarness race, SceneObject traffic, VX_TrafficCar car, float gap, int side, float playerKmh, float trafficKmh, int direction)
    {
        var half = race.Player.BodyHalfSize;
        // Closing speed in m/s: (130 - 100) / 3.6 is 8.3 for overtaking, (200 + 200) / 3.6 is 111
        // for oncoming, where direction is -1.
        float relative = (playerKmh - direction * trafficKmh) / 3.6f;
        // Both half lengths plus 3 m, so the vehicle starts and ends the pass fully clear of the
        // car.
        float offset = race.Player.BodyHalfSize.Z + car.length / 2f + 3f;
        float along = offset;
        traffic.Transform.Rotation = direction > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        while (along > -offset)
        {
            race.SetSpeed(playerKmh);
            var p = race.Position;
            // Centre to centre is both half widths plus the gap. It is measured from the car's
            // position in this frame, so sideways drift does not alter the gap.
            traffic.Transform.Position = new Vector3(p.X + side * (half.X + gap + car.width / 2f), 0f, p.Z + along);
            race.World.Step(RaceHarness.Frame);
            along -= relative * RaceHarness.Frame;
        }
        // Put 60 m behind, out of the way of the next pass, with a few frames run before the
        // caller reads the count.
        traffic.Transform.Position = race.Position + new Vector3(0f, 0f, -60f);
        for (int i = 0; i < 4; i++)
        {
            race.SetSpeed(playerKmh);
            race.World.Step(RaceHarness.Frame);
        }
    }
}
