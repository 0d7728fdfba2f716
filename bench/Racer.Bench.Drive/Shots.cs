/*
 * Stages one moment of the game and hands the world to a desktop window that saves a picture at a
 * chosen frame. Take first advances the world without a window: it loads the race, lets the
 * autopilot reach cruising speed, then sets up the requested moment. The career screen takes its
 * own shorter path, with no race. Both paths return the host's exit code.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Physics;
using Racer.Engine.Prefs;
using Racer.Engine.Raylib;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Bench.Drive;

/// <summary>
/// Screenshots of moments worth looking at, one per run in a window (under a display or bench/with-display.sh): the car at
/// cruising speed among the traffic, a crash into traffic, the speed bomb going off, the career panels.
/// </summary>
public static class Shots
{
    /// <summary>
    /// Simulated seconds per step while the world runs before the window opens.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>What to show: drive, crash, bomb, career-fail, career-complete.</summary>
    public static int Take(World world, string file, string what, int map, int mode, int car, float cruise)
    {
        // Checked before the prefix test below, which would also match this name and start a race.
        if (what == "career-screen") return CareerScreenShot(world, file);
        bool career = what.StartsWith("career", StringComparison.Ordinal);
        if (career)
        {
            CareerRaceParts.Install();
            PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 1);
            PrefStore.SetInt(PrefKeys.ClickedObject, 0);
        }
        if (LocaleCatalog.FindContentFolder() is { } folder) LocalisationService.Of(world).Use(LocaleCatalog.Load(folder));
        // The bomb shot uses mode 3 whatever mode the caller passed.
        RaceLaunch.Configure(what == "bomb" ? 3 : mode, car);
        // Stored a second time so that these values hold when the scene loads, whatever Configure
        // has written.
        if (career)
        {
            PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 1);
            PrefStore.SetInt(PrefKeys.ClickedObject, 0);
        }
        world.Scenes.LoadScene(map);
        // A race that has not started within 8 simulated seconds gives exit code 1 and no picture.
        if (!world.RunUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 8f, Frame)) return 1;
        var race = VX_GamePlayHandler.Instance!;
        var player = race.player!;
        var bot = player.Object.AddComponent<AutopilotDriver>();
        bot.twoWay = race.mode == VX_GamePlayHandler.Mode.TwoWay;
        bot.cruiseSpeed = cruise;
        bot.weave = true;
        // Crashing stays off during the run-up, so a hit in traffic cannot end the race before the
        // moment is staged. The crash and results cases turn it on again.
        player.canCrash = false;
        // With a cruise of 200 the wait ends at 195, or after 40 simulated seconds at whatever
        // speed the car has by then.
        world.RunUntil(() => player.speed >= cruise - 5f, 40f, Frame);
        world.RunFor(2f, Frame);
        // Frame of the window run at which the picture is taken. A name without a case below keeps
        // 40 and shows plain driving.
        int frame = 40;
        switch (what)
        {
            case "crash":
                PlaceBlocker(world, player);
                // The autopilot is switched off so that it does not steer round the bus or brake
                // for it.
                bot.Enabled = false;
                player.carController!.throttleInput = 1f;
                player.canCrash = true;
                // At 200 km/h (55.6 m/s) the 45 m to the bus take about 0.81 s, or 49 frames at 60
                // a second, so frame 50 falls close to the impact.
                frame = 50;
                break;
            case "results":
                PlaceBlocker(world, player);
                bot.Enabled = false;
                player.canCrash = true;
                frame = 200;
                break;
            case "bomb":
                bot.Enabled = false;
                player.bombHealth = 0.01f;
                // Drops the car to 60 km/h, with the bomb's health almost gone, so the explosion
                // comes soon.
                player.rigid!.Velocity = player.Transform.Forward * (60f / 3.6f);
                world.RunUntil(() => player.crashed, 3f, Frame);
                world.RunFor(0.35f, Frame);
                frame = 10;
                break;
            case "career-fail":
                // Sets the race's progress directly instead of driving for it; the later frame
                // gives the panel time to appear.
                player.time = 61f;
                frame = 120;
                break;
            case "career-complete":
                player.distance = 1.01f;
                frame = 120;
                break;
        }
        var host = new DesktopHost(new HostOptions { Title = "Racer shots", ScreenshotPath = file, ScreenshotFrame = frame, Audio = false, Shadows = Environment.GetEnvironmentVariable("SHOTS_NO_SHADOWS") is null });
        return host.Run(world);
    }

    // The career screen with its first phase selected (the tile grows and must stay inside the strip).
    private static int CareerScreenShot(World world, string file)
    {
        if (LocaleCatalog.FindContentFolder() is { } folder) LocalisationService.Of(world).Use(LocaleCatalog.Load(folder));
        CareerScenes.Register(world.Scenes.Registry);
        world.Scenes.LoadScene(CareerScenes.BuildIndex);
        world.RunFor(0.2f, Frame);
        // Sorting by name makes the choice independent of the search order. First throws when the
        // scene holds no phase.
        SceneObject.FindObjectsOfType<VX_PhaseInfos>().OrderBy(p => p.Name).First().button?.Click();
        var host = new DesktopHost(new HostOptions { Title = "Racer shots", ScreenshotPath = file, ScreenshotFrame = 60, Audio = false });
        return host.Run(world);
    }

    // A bus standing in the car's lane a little way ahead, for the car to run into.
    private static void PlaceBlocker(World world, VX_PlayerHandler player)
    {
        var p = player.Transform.Position;
        var bus = SceneObject.Instantiate(TrafficModelFactory.Template(TrafficCarKind.Bus, 0), new Vector3(p.X, 0f, p.Z + 45f), Quaternion.Identity);
        // With its traffic component disabled the bus does not drive off and stays where it was
        // placed.
        bus.GetComponent<VX_TrafficCar>()!.Enabled = false;
    }
}
