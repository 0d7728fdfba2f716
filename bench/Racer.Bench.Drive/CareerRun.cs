/*
 * Plays career phases through the real race scene with a simulated driver and prints a Markdown
 * table row for each. Print picks the phases and repeats Race until a try passes or the tries run
 * out. Race writes the launch settings, preferences, upgrades and seed, loads the scene, attaches
 * the driver that Tune sets up for the mission, and waits for the mission controller's verdict.
 * Those settings are shared by the whole process, so the tries must run one at a time.
 */
using System.Globalization;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Career;
using Racer.Game.Competition;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Race;

namespace Racer.Bench.Drive;

/// <summary>
/// Every career phase raced by the reaction-time driver in the car a player can have bought by then (the table in
/// <c>docs/career.md</c>), up to six tries each with a fresh traffic seed; it prints the try that passed and why the
/// others failed.
/// </summary>
internal static class CareerRun
{
    public const int Tries = 6;

    /// <summary>The car and upgrade levels assumed for each phase, and the map it is raced on.</summary>
    public static (int Car, UpgradeLevels Levels) CarFor(int phase) => phase switch
    {
        < 8 => (0, UpgradeLevels.Stock),
        < 13 => (0, new UpgradeLevels(Engine: 2, Speed: 2)),
        < 17 => (3, UpgradeLevels.Stock),
        _ => (4, new UpgradeLevels(Engine: 2, Speed: 3)),
    };

    /// <summary>
    /// Returns how many of the phases raced were never passed. The indexes in only start at 0 while
    /// the table prints them from 1, so an index of 0 gives the row for phase 1; null races them
    /// all.
    /// </summary>
    public static int Print(World world, float reaction, int[]? only)
    {
        CareerRaceParts.Install();
        var phases = CarrierPhaseCollector.Instance!.carrierPhases;
        var cars = VX_PlayerCars.Instance!.cars;
        Console.WriteLine($"career, driver with a {reaction} s reaction, up to {Tries} tries a phase");
        Console.WriteLine("| phase | mission | car | passed on try | seconds | failures |");
        Console.WriteLine("|---|---|---|---|---|---|");
        int failed = 0;
        for (int p = 0; p < phases.Length; p++)
        {
            if (only is not null && !only.Contains(p)) continue;
            var mission = phases[p].phaseTasks[0];
            // CarFor also takes the index from 0: index 7 still has the stock first car, and index
            // 8, printed as phase 9, is the first with engine 2 and speed 2.
            var (car, levels) = CarFor(p);
            var reasons = new List<string>();
            int passedOn = 0;
            float seconds = 0f;
            for (int attempt = 1; attempt <= Tries && passedOn == 0; attempt++)
            {
                // The seed depends only on try and phase, so a rerun asks for the same seeds while
                // each try gets another one. Index 3 uses 7922 on its first try and 15841 on its
                // second.
                var (passed, time, why) = Race(world, p, car, levels, reaction, 7919 * attempt + p);
                if (passed) { passedOn = attempt; seconds = time; }
                else reasons.Add(why);
            }
            if (passedOn == 0) failed++;
            string levelText = levels == UpgradeLevels.Stock ? "stock" : $"E{levels.Engine} S{levels.Speed}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {p + 1} | {Describe(p, mission)} | {cars[car].vehicleName} {levelText} | {(passedOn == 0 ? "never" : passedOn.ToString(CultureInfo.InvariantCulture))} | {(passedOn == 0 ? "-" : seconds.ToString("F0", CultureInfo.InvariantCulture))} | {string.Join("; ", reasons)} |"));
        }
        return failed;
    }

    private static string Describe(int phase, CarrierMissions m) => CareerPhaseTable.CategoryOf(phase) switch
    {
        MissionCategory.First => $"{m.distance} m in {m.seconds} s",
        MissionCategory.Second => $"{m.nearMiss} near misses in {m.seconds} s",
        MissionCategory.Third => $"{m.seconds} s above {m.overKm} km/h before {m.distance} m",
        MissionCategory.Fourth => $"{m.oppositeDirection} s in the opposite lanes before {m.distance} m",
        MissionCategory.Fifteenth => $"a {m.nearMissCombo} combo before {m.distance} m in {m.seconds} s",
        MissionCategory.Sixth => $"above {m.speed} km/h within {m.seconds} s",
        MissionCategory.Seventh => $"bomb: {m.distance} m and {m.nearMiss} near misses",
        MissionCategory.Eighth => $"{m.nearMiss} opposite-lane near misses, no crash",
        MissionCategory.Ninth => $"above {m.speed} km/h in traffic, no crash",
        _ => "?",
    };

    /// <summary>
    /// Sets up and plays one try. Why is empty on a pass, and seconds is 0 when the race never got
    /// as far as being driven.
    /// </summary>
    private static (bool Passed, float Seconds, string Why) Race(World world, int phase, int car, UpgradeLevels levels, float reaction, int seed)
    {
        int mode = CareerPhaseTable.ModeIndexOf(phase);
        RaceLaunch.Configure(mode, car);
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 1);
        PrefStore.SetInt(PrefKeys.ClickedObject, phase);
        string key = PrefKeys.CarKey(VX_PlayerCars.Instance!.cars[car].CarName);
        // The upgrades are stored under the car's own key, the same key that is cleared at the
        // end, so they don't carry over to a later phase that uses this car with other levels.
        levels.Store(key);
        RaceSeed.State.Requested = seed;
        var mission = CarrierPhaseCollector.Instance!.carrierPhases[phase].phaseTasks[0];
        world.Scenes.LoadScene(MapOf(mission.sceneMode));
        try
        {
            // The player and the mission controller are looked up only after the race reports that
            // it has started, within 6 s. The early returns from here on still pass through the
            // cleanup below.
            if (!world.RunUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 6f, DriveRun.Frame))
                return (false, 0f, "did not start");
            var race = VX_GamePlayHandler.Instance!;
            var player = race.player!;
            var judge = SceneObject.FindObjectOfType<VX_CarrierMissionsController>();
            if (judge is null) return (false, 0f, "no evaluator");
            var driver = player.Object.AddComponent<ReactionDriver>();
            driver.reactionSeconds = reaction;
            driver.twoWay = mode == 1;
            Tune(driver, CareerPhaseTable.CategoryOf(phase), mission);
            // The result of the wait is not needed, since the controller is asked again below. A
            // pass is checked first, then a crash, so a crashed race is reported as a crash even
            // if the controller had not decided; only then is a timeout told from a plain failure.
            world.RunUntil(() => judge.IsDecided, 240f, DriveRun.Frame);
            if (judge.isMissionCompleted) return (true, player.time, "");
            string why = player.endReason == RaceEndReason.Crash ? $"crash at {player.time:F0} s" : !judge.IsDecided ? "undecided after 240 s" : $"failed at {player.time:F0} s";
            return (false, player.time, why);
        }
        finally
        {
            // Runs on every way out of the try, so neither the upgrades, the career flag nor the
            // requested seed leaks into the next race.
            UpgradeLevels.Clear(key);
            PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
            RaceSeed.State.Requested = null;
        }
    }

    // How the driver goes about each kind of mission: flat out for speed and distance, close to traffic for near
    // misses, in the oncoming lanes where those count.
    private static void Tune(ReactionDriver d, MissionCategory? category, CarrierMissions m)
    {
        // This target speed holds for every category; those without a case below change nothing
        // else and simply drive fast.
        d.cruiseSpeed = 400f;
        switch (category)
        {
            case MissionCategory.Second or MissionCategory.Fifteenth or MissionCategory.Seventh:
                d.hunt = true;
                break;
            case MissionCategory.Fourth:
                d.useOncomingLanes = true;
                d.preferOncoming = true;
                break;
            // Only near misses in the opposite lanes count here, so the driver needs both the
            // oncoming lanes and the hunting.
            case MissionCategory.Eighth:
                d.useOncomingLanes = true;
                d.preferOncoming = true;
                d.hunt = true;
                break;
        }
        // The bomb mission shares the hunting case above and also gets a lower speed limit, which
        // is why it is set apart from the switch.
        if (category == MissionCategory.Seventh) d.minimumSpeed = 95f;
    }

    /// <summary>
    /// Any scene mode not listed falls back to the day map.
    /// </summary>
    private static int MapOf(CarrierMissions.SceneMode sceneMode) => sceneMode switch
    {
        CarrierMissions.SceneMode.Night => RaceMaps.Night.BuildIndex,
        CarrierMissions.SceneMode.Rainy => RaceMaps.Rainy.BuildIndex,
        CarrierMissions.SceneMode.Sunset => RaceMaps.Sunset.BuildIndex,
        _ => RaceMaps.Day.BuildIndex,
    };
}
