using System.Collections;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Engine.Routines;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Race;

// Spawning, countdown, start, headlights and the online lead.
public sealed partial class VX_GamePlayHandler
{
    private bool abandoned;

    public const string NotConnectedError = "Not connected to the server, or not in a room yet. Returning to the main menu...";

    private void PrepareOnlineRace()
    {
        var net = RaceNetwork.Current;
        if (net is null || !net.IsConnectedAndReady || !net.InRoom)
        {
            Log.Error(NotConnectedError);
            // Left on the first frame: a scene must not be replaced while it is still being built.
            abandoned = true;
            return;
        }
        // Positions must stay comparable between the two clients.
        var origin = SceneObject.FindObjectOfType<VX_FixFloatingOrigin>();
        if (origin is not null) SceneObject.Destroy(origin);
    }

    /// <summary>Spawns the local player car at the spawn location.</summary>
    public void SpawnCar()
    {
        var template = CarTemplate();
        if (template is null) return;
        var at = spawnLocation ?? Transform;
        SceneObject? car;
        if (PrefStore.GetInt(PrefKeys.Multiplayer) == 0)
        {
            car = CarSpawner.Spawn(template, at.Position, at.Rotation, asPlayer: true, canControl: false, engineRunning: true);
            player = PlayerOf(car);
            CareerRace?.BindPlayer(player);
            player.canCrash = true;
        }
        else
        {
            var net = RaceNetwork.Current;
            if (net is null) return;
            at.Position += at.Right * (net.LocalActorNumber == 1 ? 1.25f : -1.25f);
            car = net.Spawn("Lumen Player Vehicles/" + template.Name, at.Position, at.Rotation, 0);
            if (car is null)
            {
                Log.Error("The online race could not spawn the player car.");
                return;
            }
            player = PlayerOf(car);
            player.canCrash = false;
            CarSpawner.RegisterPlayer(car);
        }

        if (player.rigid is not null) player.rigid.Velocity = car.Transform.Forward * (minimumSpeed / 1.75f);
        CarSpawner.LoadStoredStats(car);
        LaneAssistSetting.Apply(player.carController);
        StartRoutine(CheckDayTime());

        if (PrefStore.GetInt(PrefKeys.Multiplayer) != 0 && player.lumenView is not null)
            RaceNetwork.Current?.AnnounceSpawned(player.lumenView);
        State.OnPlayerSpawned?.Invoke(player);
    }

    // The template of the chosen car; a stored index outside the list falls back to the first car.
    private Template? CarTemplate()
    {
        // A car list whose templates nobody made drivable yet gets the race's cars.
        VX_PlayerCars.State.CarBuilder ??= RaceCars.Build;
        var cars = VX_PlayerCars.Instance?.cars;
        if (cars is null || cars.Length == 0)
        {
            Log.Error("No car list is loaded: the race has no car to spawn.");
            return null;
        }
        if (selectedCarIndex < 0 || selectedCarIndex >= cars.Length)
        {
            Log.Warning($"Stored car index {selectedCarIndex} is not in the car list; the first car is used.");
            selectedCarIndex = 0;
        }
        return cars[selectedCarIndex].playerCar;
    }

    private static VX_PlayerHandler PlayerOf(SceneObject car) =>
        car.GetComponent<VX_PlayerHandler>() ?? car.AddComponent<VX_PlayerHandler>();

    /// <summary>Counts down, then starts the race.</summary>
    public IEnumerator StartRaceDelayed()
    {
        State.OnCountDownStarted?.Invoke();
        yield return new WaitForSeconds(CountdownSeconds);
        StartRace();
    }

    /// <summary>Hands the car to the player.</summary>
    public void StartRace()
    {
        gameStarted = true;
        if (player?.carController is { } controller) CarSpawner.GiveControl(controller);
        State.OnRaceStarted?.Invoke();
    }

    /// <summary>After the next physics step, the low beams follow the time of day.</summary>
    public IEnumerator CheckDayTime()
    {
        yield return WaitForFixedUpdate.Instance;
        if (player?.carController is { } controller) controller.lowBeamHeadlightsOn = dayOrNight == DayOrNight.Night;
    }

    /// <summary>The online lead along the road; the leading client declares its win past <see cref="maxDistance"/>.</summary>
    public void CheckNetworkPlayers()
    {
        if (!gameStarted || !player.Exists() || !player2.Exists()) return;
        // The other car is drawn a little in the past; the lead compares both cars as they are now, as the relay does.
        var theirs = player2!.lumenView?.LatestPosition ?? player2.Transform.Position;
        overtakingDistance = player!.Transform.Position.Z - theirs.Z;
        player.distanceToNextPlayer = overtakingDistance;
        // A room may ask for a distance before a lead can win; the relay checks it too.
        if (overtakingDistance > maxDistance && player.lumenView is not null && player.Transform.Position.Z >= (RaceNetwork.Current?.MinDistance ?? 0f))
            RaceNetwork.Current?.AnnounceWon(player.lumenView);
    }
}
