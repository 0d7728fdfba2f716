/*
 * Drives an autopilot through the first 500 m of each map that has traffic, in modes 0 and 1 and
 * with three fixed seeds, and judges the traffic met. Two kinds of fault are gathered on the way:
 * cars placed too close in the player's lane, and slow cars ahead in it. The distances driven
 * without a car nearby are tracked in the same loop and checked at the end.
 */
using Racer.Game.Competition;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public sealed class OpeningTrafficTests
{
    // Slower than this, a car in the player's lane is one a player at race speed meets as an obstacle it cannot react to.
    private const float SlowestAheadKmh = 45f;

    public static TheoryData<int, int> MapsAndModes()
    {
        var data = new TheoryData<int, int>();
        foreach (var map in RaceMaps.All)
            if (map.Traffic)
                for (int mode = 0; mode <= 1; mode++) data.Add(map.BuildIndex, mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndModes))]
    public void The_first_half_kilometre_has_traffic_from_the_start_and_nothing_slow_or_too_close_in_the_players_lane(int scene, int mode)
    {
        foreach (int seed in new[] { 11, 2024, 77_777 })
        {
            // The preferences callback is used only as a hook, to request the seed before the race
            // draws its traffic.
            using var race = new RaceHarness(scene, mode, car: 2, prefs: _ => RaceSeed.State.Requested = seed);
            race.Play(RaceHarness.Frame);
            var pool = VX_TrafficPooling.Instance!;
            float startZ = race.Position.Z;
            float Driven() => race.Position.Z - startZ;
            // The lane whose centre lies nearest to x, so a car between two lanes still has one.
            int Lane(float x) => Enumerable.Range(0, pool.Road.lanes).MinBy(l => MathF.Abs(pool.Road.LaneX(l) - x));
            var faults = new List<string>();
            // NaN means no car met yet. NaN <= 100 is false, so a run that meets nobody fails the
            // check at the end.
            float firstMet = float.NaN, lastMet = 0f, longestEmpty = 0f;

            // Every car placed in the player's lane ahead keeps out of its stopping distance.
            void Placed(VX_TrafficCar car)
            {
                float ahead = car.Transform.Position.Z - race.Position.Z;
                // Cars farther behind than the despawn distance are ignored; nearer ones, even
                // just behind, must not appear in the player's lane short of the clear distance
                // for the target speed.
                if (car.lane == Lane(race.Position.X) && ahead > -pool.Settings.despawnBehind && ahead < pool.ClearAhead(pool.TargetSpeed))
                    faults.Add($"a {car.kind} placed {ahead:F0} m ahead in the player's lane at {pool.TargetSpeed * 3.6f:F0} km/h, {Driven():F0} m in");
            }
            VX_TrafficPooling.OnTrafficCarEnabled += Placed;
            try
            {
                Assert.NotEmpty(pool.ActiveCars);
                // These cars were placed before the handler was subscribed, so they are checked by
                // hand.
                foreach (var car in pool.ActiveCars) Placed(car);
                bool botOn = false;
                Assert.True(race.PlayUntil(() =>
                {
                    // The autopilot is switched on once, and only after the countdown has ended.
                    if (!botOn && race.Race.gameStarted)
                    {
                        botOn = true;
                        race.Bot(200f);
                    }
                    var me = race.Position;
                    if (pool.ActiveCars.Any(c => MathF.Abs(c.Transform.Position.Z - me.Z) < 30f))
                    {
                        if (float.IsNaN(firstMet)) firstMet = Driven();
                        // The stretch since the last frame with a car near. With cars near at 40 m
                        // and next at 300 m it is 260; lastMet starts at 0, so the run up to the
                        // first car counts too.
                        longestEmpty = MathF.Max(longestEmpty, Driven() - lastMet);
                        lastMet = Driven();
                    }
                    int lane = Lane(me.X);
                    // Only traffic going the player's way; an oncoming car is not an obstacle to
                    // catch up with.
                    var first = pool.ActiveCars.Where(c => c.lane == lane && c.direction > 0 && c.Transform.Position.Z > me.Z)
                        .MinBy(c => c.Transform.Position.Z);
                    if (first is not null && first.Transform.Position.Z - me.Z < 150f && first.currentSpeed * 3.6f < SlowestAheadKmh)
                        faults.Add($"a {first.kind} at {first.currentSpeed * 3.6f:F0} km/h {first.Transform.Position.Z - me.Z:F0} m ahead in the player's lane, {Driven():F0} m in");
                    return Driven() >= 500f;
                }, 60f), $"seed {seed}: the autopilot did not cover 500 m");
            }
            finally
            {
                // The event is static, so without this the handler would go on judging the next
                // seed's cars against this finished race.
                VX_TrafficPooling.OnTrafficCarEnabled -= Placed;
            }
            // Adds the last stretch, from the last car met to the finish, which the loop records
            // only when another car comes near.
            longestEmpty = MathF.Max(longestEmpty, Driven() - lastMet);

            // One slow car can add a message in every frame, so only the first five different ones
            // are shown.
            Assert.True(faults.Count == 0, $"seed {seed}: " + string.Join("; ", faults.Distinct().Take(5)));
            // Met from the start: a car within 30 m before the first 100 m, and never 400 m driven without one.
            Assert.True(firstMet <= 100f, $"map {scene} mode {mode} seed {seed}: the first traffic car came near after {firstMet:F0} m");
            Assert.True(longestEmpty <= 400f, $"map {scene} mode {mode} seed {seed}: {longestEmpty:F0} m driven with no traffic car near");
        }
    }
}
