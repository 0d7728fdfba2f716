using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Rules;
using Racer.Rules.Runs;

namespace Racer.Game.Competition;

/// <summary>
/// Records the trace of a single-player race: a sample of the player car every 0.1 s of race time, its near misses,
/// nitro and the crash, with the seed, map, mode, car and upgrade levels. At the race's end it hands the trace and what
/// the race paid to <see cref="Finished"/>. Career and online races are not recorded: they rank nowhere.
/// </summary>
internal sealed class RunRecorder : Component
{
    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action<RunTrace, RunClaim>? Finished;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>A recorded race ended: its trace and the claim of what it earned.</summary>
    public static event Action<RunTrace, RunClaim>? Finished { add => State.Finished += value; remove => State.Finished -= value; }

    public string map = "";

    private RunTrace? trace;
    private VX_PlayerHandler? player;
    private float nextSample;
    private bool nitro;

    /// <summary>The trace being recorded (null before the race starts and outside recorded races).</summary>
    public RunTrace? Trace => trace;

    protected override void OnEnable()
    {
        VX_PlayerHandler.OnNearMiss += NearMiss;
        VX_GamePlayHandler.OnPlayerDied += Ended;
    }

    protected override void OnDisable()
    {
        VX_PlayerHandler.OnNearMiss -= NearMiss;
        VX_GamePlayHandler.OnPlayerDied -= Ended;
    }

    protected override void LateUpdate()
    {
        if (trace is null)
        {
            if (VX_GamePlayHandler.Instance is not { gameStarted: true } race || race.player is not { } p) return;
            if (RaceSetup.CareerRace || RaceSetup.Multiplayer || race.mode == VX_GamePlayHandler.Mode.Multiplayer) { Enabled = false; return; }
            Begin(race, p);
        }
        if (player is null || trace is null || player.crashed) return;
        while (player.time >= nextSample && trace.Samples.Count < RunTrace.MaxSamples - 1)
        {
            trace.Samples.Add(Sample(nextSample));
            nextSample = trace.Samples.Count * RunTrace.SampleSeconds;
        }
        bool burning = player.carController?.nitroActive ?? false;
        if (burning != nitro && trace.Events.Count < RunTrace.MaxEvents)
            trace.Events.Add(new RunEvent(burning ? RunEventKind.NitroOn : RunEventKind.NitroOff, player.time));
        nitro = burning;
    }

    private void Begin(VX_GamePlayHandler race, VX_PlayerHandler p)
    {
        player = p;
        var levels = new Dictionary<VehicleUpgradeKind, int>();
        foreach (var u in p.Object.GetComponentsInChildren<VX_LevelledUpgrade>(includeInactive: true)) levels[u.UpgradeKind] = u.UpgradeLevel;
        trace = new RunTrace
        {
            Seed = RaceSeed.Current,
            Map = map,
            Mode = (int)race.mode,
            Car = PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex),
            Levels = new RunLevels(levels.GetValueOrDefault(VehicleUpgradeKind.Engine), levels.GetValueOrDefault(VehicleUpgradeKind.Brake),
                levels.GetValueOrDefault(VehicleUpgradeKind.Handling), levels.GetValueOrDefault(VehicleUpgradeKind.Speed),
                p.carController is { useNOS: true } ? 1 : 0),
            GameVersion = Racer.Engine.Platform.Application.Version,
            // Room for ten minutes up front, so recording allocates nothing frame by frame.
            Samples = new List<RunSample>(6_002),
            Events = new List<RunEvent>(512),
        };
        nextSample = 0f;
    }

    private RunSample Sample(float at) => new(at, player!.distance * 1000f, player.Transform.Position.X, player.speed);

    private void NearMiss(VX_PlayerHandler car, int points, int side)
    {
        if (car != player || trace is null || trace.Events.Count >= RunTrace.MaxEvents) return;
        trace.Events.Add(new RunEvent(RunEventKind.NearMiss, car.time, car.lastNearMissGap, car.combo));
    }

    private void Ended(VX_PlayerHandler car, int[] amounts)
    {
        if (car != player || trace is null) return;
        // The last sample is the race's end, wherever it falls between two.
        if (trace.Samples.Count > 0 && trace.Samples[^1].Time >= car.time) trace.Samples.RemoveAt(trace.Samples.Count - 1);
        trace.Samples.Add(Sample(car.time));
        if (car.endReason is RaceEndReason.Crash or RaceEndReason.Bomb) trace.Events.Add(new RunEvent(RunEventKind.Crash, car.time));
        var claim = new RunClaim(car.score, amounts.ToArray(), amounts.Sum(ScoreRules.Experience), car.nearMisses);
        var done = trace;
        trace = null;
        player = null;
        Enabled = false;
        State.Finished?.Invoke(done, claim);
    }
}
