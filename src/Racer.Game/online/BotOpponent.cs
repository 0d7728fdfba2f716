using Racer.Engine.Core;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Online;

/// <summary>
/// The host's bot opponent in a practice race: the kit's autopilot drives it once the race starts, and the
/// host claims the bot's win when it leads (the relay checks the claim like any other). None of the player
/// car's rules run on it, so it neither scores nor ends the race by crashing.
/// </summary>
internal sealed class BotOpponent : Component
{
    public float cruiseSpeed = 165f;

    protected override void Awake()
    {
        if (GetComponent<VX_PlayerHandler>() is { } rules)
        {
            rules.canCrash = false;
            rules.Enabled = false;
        }
    }

    protected override void Update()
    {
        var race = VX_GamePlayHandler.Instance;
        if (race is not { gameStarted: true }) return;
        if (GetComponent<AutopilotDriver>() is null && GetComponent<CarController>() is { } car)
        {
            Object.AddComponent<AutopilotDriver>().cruiseSpeed = cruiseSpeed;
            CarSpawner.GiveControl(car);
        }
        if (-race.overtakingDistance > race.maxDistance && GetComponent<NetworkView>() is { } view)
            RaceNetwork.Current?.AnnounceWon(view);
    }
}
