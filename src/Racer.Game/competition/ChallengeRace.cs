using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Race;
using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Game.Competition;

/// <summary>The daily challenge the player chose to race next, if any; its seed, map, mode and car are the race's.</summary>
internal static class ChallengeRace
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public DailyChallengeWire? Current;
        public int? playersCar;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The day's challenge as the server handed it out; null once the player races anything else.</summary>
    public static DailyChallengeWire? Current => State.Current;

    /// <summary>The challenge's day when this trace races it, or null.</summary>
    public static string? DayOf(RunTrace trace) =>
        Current is { } c && trace.Seed == c.Seed && trace.Map == c.Map && trace.Mode == c.Mode && trace.Car == c.Car ? c.Day : null;

    /// <summary>The levels every player races the current challenge with (stock, nitro unless ruled out).</summary>
    public static RunLevels? Levels => Current is { } c ? new RunLevels(0, 0, 0, 0, c.Rule == DailyChallenge.NoNitro ? 0 : 1) : null;

    private static int? playersCar { get => State.playersCar; set => State.playersCar = value; }

    /// <summary>
    /// Makes the next race the challenge: its seed, mode and car (the player's own choice comes back with <see cref="End"/>),
    /// and answers the scene to load.
    /// </summary>
    public static string Prepare(DailyChallengeWire challenge)
    {
        playersCar ??= PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex);
        State.Current = challenge;
        RaceSeed.State.Requested = challenge.Seed;
        RaceLaunch.Configure(challenge.Mode, challenge.Car);
        PrefStore.SetString(PrefKeys.SelectedScene, challenge.Map);
        VX_GamePlayHandler.OnPlayerSpawned -= Stock;
        VX_GamePlayHandler.OnPlayerSpawned += Stock;
        return challenge.Map;
    }

    /// <summary>Back to the player's own races: their car, a seed of each race's own.</summary>
    public static void End()
    {
        if (Current is null) return;
        State.Current = null;
        RaceSeed.State.Requested = null;
        VX_GamePlayHandler.OnPlayerSpawned -= Stock;
        if (playersCar is { } car) PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, car);
        playersCar = null;
    }

    // Everyone races the challenge in the same car: the upgrades stay stored, this race runs them at level 0.
    private static void Stock(VX_PlayerHandler player)
    {
        if (Levels is not { } levels) return;
        foreach (var u in player.Object.GetComponentsInChildren<VX_LevelledUpgrade>(includeInactive: true)) u.ApplyForRace(0);
        if (player.carController is { } c) c.useNOS = levels.Nitro == 1;
    }
}
