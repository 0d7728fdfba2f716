/*
 * Holds the garage's prices to measured performance. The first two tests drive cars through
 * CarTrial and compare the figures: level against level for one car, then car against car in price
 * order. The third compares the garage's stat bars, using a separate UpgradeRig for every reading.
 * Measures where less is better are compared directly; speeds are inverted or compared the other
 * way round.
 */
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Race;
using Racer.Game.Tests.TestSupport;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

/// <summary>The garage's promises measured on the road: every paid level is a step, and a pricier car is never worse.</summary>
public class LadderTests
{
    // What a measurement may wobble by without counting as worse: a physics step, half a metre, half a km/h.
    private const float TimeSlack = CarTrial.Step + 0.001f, MetreSlack = 0.5f, SpeedSlack = 0.5f;

    /// <summary>
    /// Shares the car list with the upgrade physics tests, so both cover the same cars.
    /// </summary>
    public static TheoryData<int> EveryCar() => UpgradePhysicsTests.EveryCar();

    // The game's content in a fresh world, the cars made drivable; the trial leaves the world as it found it.
    private static GameTestWorld Garage()
    {
        var game = new GameTestWorld();
        RaceCars.Install();
        return game;
    }

    // Each upgrade, the level it is set to, and the measure it names (smaller is better).
    private static readonly (string Name, Func<int, UpgradeLevels> At, Func<GameTestWorld, int, UpgradeLevels, float> Own)[] Upgrades =
    {
        ("engine 0-100", l => new UpgradeLevels(Engine: l), (g, car, at) => CarTrial.Sprint(g.World, car, at).To100),
        ("engine 0-200", l => new UpgradeLevels(Engine: l), (g, car, at) => CarTrial.Sprint(g.World, car, at).To200),
        ("brakes", l => new UpgradeLevels(Brake: l), (g, car, at) => CarTrial.Braking(g.World, car, at)),
        ("handling", l => new UpgradeLevels(Handling: l), (g, car, at) => CarTrial.LaneChange(g.World, car, at)),
        ("top speed", l => new UpgradeLevels(Speed: l), (g, car, at) => 1000f / CarTrial.TopSpeed(g.World, car, at)),
    };

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Every_paid_level_is_a_step_on_its_own_measure_and_level_five_is_worse_on_none(int car)
    {
        using var game = Garage();
        string name = VX_PlayerCars.Instance!.cars[car].vehicleName;
        // Top speed is measured as 1000 / km/h so that smaller is better here too: 200 km/h gives
        // 5.0, and the next level must reach 4.8 or less, about 208.3 km/h.
        foreach (var (upgrade, at, own) in Upgrades)
        {
            float stock = own(game, car, at(0)), last = stock;
            // A stock car with no finite time, such as one that does not reach 200, offers no base
            // for a percentage, so that measure is skipped for it.
            if (!float.IsFinite(stock)) continue;
            for (int level = 1; level <= 5; level++)
            {
                float now = own(game, car, at(level));
                // Compared with the level just below and not with stock, so one large step cannot
                // hide an empty one.
                Assert.True(now <= last * 0.96f, $"{name} {upgrade} level {level}: {now:0.000} against {last:0.000} at level {level - 1}, less than a 4 % step");
                last = now;
            }
            // Asks for more than the steps alone: five bare 4 % steps give 0.96^5, about 0.815 of
            // stock, which still misses the 0.8 needed here.
            Assert.True(last <= stock * 0.8f, $"{name} {upgrade}: level 5 is not 20 % better than stock ({last:0.000} against {stock:0.000})");
        }
        // The second half looks for side effects. Each upgrade is taken to level 5 alone, and the
        // whole set of figures is compared with stock, so stronger brakes, say, may not cost top
        // speed.
        var before = CarTrial.Measure(game.World, car, UpgradeLevels.Stock);
        foreach (var (upgrade, at, _) in Upgrades)
            NeverWorse(CarTrial.Measure(game.World, car, at(5)), before, $"{name} {upgrade} level 5");
    }

    [Fact]
    public void A_pricier_car_is_never_slower_to_200_lower_in_top_speed_or_longer_to_brake_and_rates_higher()
    {
        using var game = Garage();
        CarStats Measure(int index, UpgradeLevels levels) => CarTrial.Measure(game.World, index, levels);
        var cars = VX_PlayerCars.Instance!.cars;
        // Sorts indexes and not cars, because the trials take a car by its place in the list.
        var order = Enumerable.Range(0, cars.Length).OrderBy(i => cars[i].price).ToArray();
        foreach (var (label, levels) in new[] { ("stock", UpgradeLevels.Stock), ("level 5", UpgradeLevels.Full) })
        {
            // Measured once per car and kept in price order, so stats[k] belongs to cars[order[k]]
            // in the pairs below.
            var stats = order.Select(i => Measure(i, levels)).ToArray();
            for (int k = 1; k < order.Length; k++)
            {
                var (cheap, dear) = (stats[k - 1], stats[k]);
                string pair = $"{label}: {cars[order[k]].vehicleName} ({cars[order[k]].price}) against {cars[order[k - 1]].vehicleName} ({cars[order[k - 1]].price})";
                // The sort leaves equal prices side by side, and neither of two such cars would be
                // the dearer, so a tie fails.
                Assert.True(cars[order[k]].price > cars[order[k - 1]].price, $"{pair}: two cars at one price");
                // A cheaper car with an infinite time to 200 sets no limit, but a dearer car with
                // an infinite time fails against a finite one.
                Assert.True(dear.ZeroTo200 <= cheap.ZeroTo200 + TimeSlack || float.IsPositiveInfinity(cheap.ZeroTo200), $"{pair}: 0-200 in {dear.ZeroTo200:0.00} s against {cheap.ZeroTo200:0.00} s");
                Assert.True(dear.TopSpeed >= cheap.TopSpeed - SpeedSlack, $"{pair}: top {dear.TopSpeed:0.0} against {cheap.TopSpeed:0.0} km/h");
                Assert.True(dear.Braking150 <= cheap.Braking150 + MetreSlack, $"{pair}: brakes from 150 in {dear.Braking150:0.0} against {cheap.Braking150:0.0} m");
                // The rating has no slack: the dearer car must score strictly higher.
                Assert.True(dear.Composite > cheap.Composite, $"{pair}: rated {dear.Composite:0.0} against {cheap.Composite:0.0}");
            }
        }
    }

    [Fact]
    public void Every_upgrade_fills_its_garage_bar_further_and_the_dearest_car_fills_every_bar_past_the_cheapest()
    {
        float[] Bars(UpgradeRig rig) =>
            new[] { StatBars.Speed(rig.Car), StatBars.Acceleration(rig.Car), StatBars.Handling(rig.Car), StatBars.Braking(rig.Car) };
        int cars;
        // This world is opened just to count the cars and is closed again before the first rig is
        // made.
        using (var game = new GameTestWorld()) cars = VX_PlayerCars.Instance!.cars.Length;
        float[] cheapest = Array.Empty<float>(), dearest = Array.Empty<float>();
        for (int car = 0; car < cars; car++)
        {
            float[] stock, full;
            // The stock rig is disposed before the upgraded one is built, so the two readings come
            // from separate set-ups of the same car.
            using (var rig = new UpgradeRig(car)) stock = Bars(rig);
            using (var rig = new UpgradeRig(car, engine: 5, brake: 5, handling: 5, speed: 5)) full = Bars(rig);
            for (int bar = 0; bar < 4; bar++)
            {
                Assert.InRange(full[bar], 0.1f, 1f);
                // A gain must exceed 0.05 of the bar: 0.50 at stock needs more than 0.55 at level
                // 5.
                Assert.True(full[bar] > stock[bar] + 0.05f, $"car {car} bar {bar}: {stock[bar]:0.00} stock, {full[bar]:0.00} at level 5");
            }
            // The first car in the list stands for the cheapest and the last for the dearest, so
            // this relies on the list running in price order.
            if (car == 0) cheapest = stock;
            if (car == cars - 1) dearest = stock;
        }
        for (int bar = 0; bar < 4; bar++) Assert.True(dearest[bar] >= cheapest[bar], $"bar {bar}: the dearest car shows {dearest[bar]:0.00}, the cheapest {cheapest[bar]:0.00}");
    }

    /// <summary>
    /// Passes when no figure is worse than before by more than the measuring slack. Times and
    /// braking distance may rise by that much and top speed may fall by it, so an unchanged car
    /// passes.
    /// </summary>
    private static void NeverWorse(CarStats now, CarStats before, string what)
    {
        Assert.True(now.ZeroTo100 <= before.ZeroTo100 + TimeSlack, $"{what}: 0-100 worse, {now.ZeroTo100:0.00} against {before.ZeroTo100:0.00} s");
        Assert.True(now.ZeroTo200 <= before.ZeroTo200 + TimeSlack || float.IsPositiveInfinity(before.ZeroTo200), $"{what}: 0-200 worse, {now.ZeroTo200:0.00} against {before.ZeroTo200:0.00} s");
        Assert.True(now.TopSpeed >= before.TopSpeed - SpeedSlack, $"{what}: top speed worse, {now.TopSpeed:0.0} against {before.TopSpeed:0.0}");
        Assert.True(now.Braking150 <= before.Braking150 + MetreSlack, $"{what}: braking worse, {now.Braking150:0.0} against {before.Braking150:0.0} m");
        Assert.True(now.LaneChange <= before.LaneChange + TimeSlack, $"{what}: lane change worse, {now.LaneChange:0.00} against {before.LaneChange:0.00} s");
    }
}
