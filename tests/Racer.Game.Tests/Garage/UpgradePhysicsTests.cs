/*
 * Measures on a simulated road what the upgrades do to each car of the list. Every run builds a
 * new UpgradeRig, so no speed, position or level carries over from the one before.
 * LevelsNeverSlowTheCar holds the loop that EngineLevelTests and SpeedLevelTests share, and
 * EveryCar supplies the car indexes to all the theories. The ceilings are read straight from
 * cars.json, so a mistake in the game's loader cannot hide itself.
 */
using System.Text.Json;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Garage;

public class UpgradePhysicsTests
{
    /// <summary>
    /// Only plain indexes leave the world, so the cases remain valid after it is disposed, and each
    /// test looks its car up again.
    /// </summary>
    public static TheoryData<int> EveryCar()
    {
        using var game = new GameTestWorld();
        var data = new TheoryData<int>();
        for (int i = 0; i < VX_PlayerCars.Instance!.cars.Length; i++) data.Add(i);
        return data;
    }

    // 0-100 km/h and top speed at every level of one upgrade, each level on a car of its own.
    internal static void LevelsNeverSlowTheCar(int car, string kind)
    {
        // These starting values let level 0 pass whatever it measures, and it becomes the baseline
        // for level 1.
        float lastSprint = float.MaxValue, lastTop = 0f;
        for (int level = 0; level <= 5; level++)
        {
            // Any kind other than "engine" sets the speed level, but the gain check below runs
            // only for exactly "speed".
            using var rig = kind == "engine" ? new UpgradeRig(car, engine: level) : new UpgradeRig(car, speed: level);
            float sprint = rig.ZeroToHundred();
            // Launching at 97% of the limit, such as 291 for a limit of 300, lets ten seconds do
            // instead of a full run-up.
            float top = rig.TopSpeed(rig.Car.maxspeed * 0.97f, seconds: 10f);
            // Sprint times are counted in whole steps, so two equal cars may differ by one step.
            Assert.True(sprint <= lastSprint + UpgradeRig.Step, $"{rig.Entry.vehicleName} {kind} {level}: 0-100 in {sprint:0.00} s, slower than {lastSprint:0.00} s");
            Assert.True(top >= lastTop - 0.5f, $"{rig.Entry.vehicleName} {kind} {level}: top {top:0.0} km/h, below {lastTop:0.0}");
            if (kind == "speed" && level > 0) Assert.True(top > lastTop + 1f, $"{rig.Entry.vehicleName} speed {level} gained nothing ({top:0.0} km/h)");
            lastSprint = sprint;
            lastTop = top;
        }
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Every_brake_level_stops_the_car_from_150_sooner(int car)
    {
        float last = float.MaxValue;
        for (int level = 0; level <= 5; level++)
        {
            using var rig = new UpgradeRig(car, brake: level);
            float distance = rig.BrakingDistance();
            // A run that timed out would also return a distance, so the stop is checked before the
            // distance is compared.
            Assert.True(rig.Car.ForwardSpeed < 1f, "the car did not stop");
            // Each level must save more than half a metre, and a tie fails.
            Assert.True(distance < last - 0.5f, $"{rig.Entry.vehicleName} brake {level}: {distance:0.0} m, not shorter than {last:0.0} m");
            last = distance;
        }
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Level_five_reaches_the_data_ceiling_and_the_cap_holds_the_car_to_it(int car)
    {
        using var rig = new UpgradeRig(car, engine: 5, brake: 5, handling: 5, speed: 5, nitro: true);
        var ceilings = CeilingsInFile()[rig.Entry.CarName];
        var m = rig.Entry.model;
        Assert.Equal(ceilings.TopSpeed, rig.Car.maxspeed, 3);
        Assert.Equal(ceilings.EngineTorque, rig.Car.maxEngineTorque, 3);
        Assert.Equal(ceilings.BrakeTorque, rig.Car.brakeTorque, 3);
        Assert.Equal(ceilings.Handling, rig.Car.steerHelperAngularVelStrength, 3);
        Assert.True(rig.Car.useNOS);
        // A ceiling below the car's stock value would make an upgrade a loss.
        Assert.True(ceilings.TopSpeed >= m.TopSpeed && ceilings.EngineTorque >= m.EngineTorque && ceilings.BrakeTorque >= m.BrakeTorque);

        // Thrown past the cap, the car is held to it within one step, with or without the nitro burning.
        float cap = ceilings.TopSpeed;
        // The run lasts exactly one step. TopSpeed samples after the step, so the launch speed
        // itself is not in the result.
        float launched = rig.TopSpeed(cap + 80f, seconds: UpgradeRig.Step);
        Assert.True(rig.Car.speed <= cap + 0.5f, $"{rig.Entry.vehicleName}: {rig.Car.speed:0.0} km/h past its cap of {cap}");
        Assert.True(launched <= cap + 0.5f);
        rig.TopSpeed(cap + 80f, seconds: 1f, nitro: true);
        // A tank below 1 also counts as proof, since the nitro may have run out before the second
        // was over.
        Assert.True(rig.Car.nitroActive || rig.Car.nosFuel < 1f, "the nitro never burned");
        // On nitro the cap grows by the bonus share: with a cap of 300 and a bonus of 0.1, up to
        // 330.5 passes.
        Assert.True(rig.Car.speed <= cap * (1f + rig.Car.nosSpeedBonus) + 0.5f, $"{rig.Entry.vehicleName}: {rig.Car.speed:0.0} km/h on nitro");
        Assert.True(ceilings.TopSpeed <= 400f, "no car may be tuned past 400 km/h");
    }

    [Fact]
    public void A_car_whose_own_tuning_is_above_the_default_maxima_is_never_weakened()
    {
        using var game = new GameTestWorld();
        var strong = new VX_PlayerCars.Cars { model = new Kits.Vehicles.CarBuildSpec { EngineTorque = 950f, BrakeTorque = 4500f, TopSpeed = 370f } };
        // The values are engine torque, brake torque, handling and top speed. Of takes the larger
        // of ceiling and own tuning for engine, brakes and top speed, so 300 against 950 gives
        // 950.
        strong.upgrades = new UpgradeCeilings(300f, 2000f, 0.05f, 280f);
        var maxima = UpgradeMaxima.Of(strong);
        Assert.Equal(new UpgradeCeilings(950f, 4500f, 0.05f, 370f), maxima);
        // Without ceilings of its own, even a car this strong must be left room to gain engine
        // torque.
        strong.upgrades = null;
        Assert.True(UpgradeMaxima.Of(strong).EngineTorque > 950f);
    }

    // The ceilings as written in cars.json, read apart from the game's loader.
    private static Dictionary<string, UpgradeCeilings> CeilingsInFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameContent.FindRoot(), "cars.json")));
        var result = new Dictionary<string, UpgradeCeilings>();
        foreach (var c in doc.RootElement.GetProperty("cars").EnumerateArray())
        {
            var u = c.GetProperty("upgrades");
            // Keyed by template, which must equal the CarName used for the lookup. A missing
            // property throws and fails the test.
            result[c.GetProperty("template").GetString()!] = new UpgradeCeilings(u.GetProperty("engineTorque").GetSingle(),
                u.GetProperty("brakeTorque").GetSingle(), u.GetProperty("handling").GetSingle(), u.GetProperty("topSpeed").GetSingle());
        }
        return result;
    }
}

// The two sprint tables are the longest of the suite: each in a class of its own, so they run beside the rest.
public class EngineLevelTests
{
    [Theory]
    [MemberData(nameof(UpgradePhysicsTests.EveryCar), MemberType = typeof(UpgradePhysicsTests))]
    public void Engine_levels_never_slow_the_sprint_or_lower_the_top_speed(int car) => UpgradePhysicsTests.LevelsNeverSlowTheCar(car, "engine");
}

public class SpeedLevelTests
{
    [Theory]
    [MemberData(nameof(UpgradePhysicsTests.EveryCar), MemberType = typeof(UpgradePhysicsTests))]
    public void Speed_levels_raise_the_top_speed_and_never_slow_the_sprint(int car) => UpgradePhysicsTests.LevelsNeverSlowTheCar(car, "speed");
}
