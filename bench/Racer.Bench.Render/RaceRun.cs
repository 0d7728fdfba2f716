using Racer.Engine;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Bench.Render;

/// <summary>
/// Puts a race map in the state a player sees it: the race started, the computer driver at the wheel at cruising
/// speed among the traffic, crashes off so the run lasts.
/// </summary>
internal static class RaceRun
{
    private const float Frame = 1f / 60f;

    /// <summary>The computer driver's speed unless one is asked for, km/h.</summary>
    public const float CruiseSpeed = 160f;

    public static bool Start(World world, int map, int mode, int car, float speed = CruiseSpeed)
    {
        RaceLaunch.Configure(mode, car);
        world.Scenes.LoadScene(map);
        if (!world.RunUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 8f, Frame))
        {
            Console.Error.WriteLine($"The race on map {map} did not start.");
            return false;
        }
        var race = VX_GamePlayHandler.Instance!;
        var bot = race.player!.Object.AddComponent<AutopilotDriver>();
        bot.twoWay = race.mode == VX_GamePlayHandler.Mode.TwoWay;
        bot.cruiseSpeed = speed;
        race.player.canCrash = false;
        // Up to speed, with the traffic around the car, before the window opens: five seconds at least, longer while
        // the car is still short of a high speed asked for.
        var controller = race.player.Object.GetComponent<Racer.Kits.Vehicles.CarController>();
        for (int i = 0; i < 300 || (i < 1800 && controller is not null && controller.speed < speed * 0.97f); i++) world.Step(Frame);
        return true;
    }
}
