using System.Globalization;
using Racer.Game.Competition;
using Racer.Game.Tests.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Competition;

public sealed class SeededRaceTests
{
    // The road after a stretch of driving by the autopilot: every traffic car's kind, lane, place and speed.
    private static (int Seed, string Road) Drive(int? seed, int scene, int mode, float seconds = 25f)
    {
        // Asked for after the harness's fresh world and before the scene builds, as the menu would.
        using var race = new RaceHarness(scene, mode, car: 2, prefs: _ => RaceSeed.State.Requested = seed).Started();
        race.Bot(160f);
        race.Play(seconds);
        var pool = VX_TrafficPooling.Instance!;
        var cars = pool.ActiveCars.OrderBy(c => c.Transform.Position.Z).Select(c => string.Create(CultureInfo.InvariantCulture,
            $"{c.kind} {c.lane} {c.Transform.Position.X:F2} {c.Transform.Position.Z:F2} {c.currentSpeed:F2}"));
        return (RaceSeed.Current, string.Join("\n", cars) + $"\nplayer {race.Position.Z:F2} {race.Player.score:F1}");
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 1)]
    public void The_same_seed_map_mode_car_and_inputs_give_the_same_traffic_and_another_seed_does_not(int scene, int mode)
    {
        var first = Drive(424242, scene, mode);
        var second = Drive(424242, scene, mode);
        var other = Drive(777, scene, mode);

        Assert.Equal(424242, first.Seed);
        Assert.Equal(first.Road, second.Road);
        Assert.NotEqual(first.Road, other.Road);
    }

    [Fact]
    public void A_race_without_a_requested_seed_picks_one_and_records_it()
    {
        var (a, _) = Drive(null, 3, 0, seconds: 1f);
        var (b, _) = Drive(null, 3, 0, seconds: 1f);
        Assert.NotEqual(0, a);
        Assert.NotEqual(a, b);
    }
}
