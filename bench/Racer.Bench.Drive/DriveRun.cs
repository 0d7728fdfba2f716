using System.Numerics;
using Racer.Engine;
using Racer.Engine.Physics;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Bench.Drive;

/// <summary>
/// One race on one map and mode with the kit's autopilot in the player's seat: the first <c>seconds</c> give the
/// speed, lane, near-miss and crash figures; the run goes on to 10 km for the traffic density and the blocked frames by kilometre.
/// </summary>
public static class DriveRun
{
    public const float Frame = 1f / 60f;
    public const float PassableMetres = 90f;
    public const int DensityKm = 10;

    /// <summary>A frame is blocked when every lane of the player's direction has a car this close ahead, metres.</summary>
    public const float BlockedMetres = 60f;
    private const int SampleEvery = 6;

    public static DriveResult Run(World world, int scene, int mode, float cruise, float seconds, bool weave, float reaction = 0f)
    {
        world.Scenes.LoadScene(scene);
        if (!world.RunUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 6f, Frame))
            throw new InvalidOperationException($"The race on scene {scene} mode {mode} did not start.");
        var race = VX_GamePlayHandler.Instance!;
        var player = race.player!;
        bool twoWay = race.mode == VX_GamePlayHandler.Mode.TwoWay;
        if (reaction > 0f)
        {
            var human = player.Object.AddComponent<ReactionDriver>();
            human.reactionSeconds = reaction;
            human.twoWay = twoWay;
            human.cruiseSpeed = cruise;
            human.hunt = weave;
        }
        else
        {
            var bot = player.Object.AddComponent<AutopilotDriver>();
            bot.twoWay = twoWay;
            bot.cruiseSpeed = cruise;
            WeaveSwitch.Apply(bot, weave);
        }
        player.canCrash = false;
        var crashes = player.Object.AddComponent<CrashCounter>();

        double speedSum = 0;
        int samples = 0, passable = 0, frame = 0;
        int nearMissesAtEnd = 0, comboAtEnd = 0, crashesAtEnd = 0, coinsAtEnd = 0;
        var densitySum = new double[DensityKm];
        var densityCount = new int[DensityKm];
        var blocked = new int[DensityKm];
        var trafficSpeedSum = new double[DensityKm];
        var trafficSpeedCount = new int[DensityKm];
        int frames = (int)(seconds / Frame);
        // Past the measured minute the run only goes on for the density; it gives up after 8 minutes.
        int limit = (int)(480f / Frame);
        while (frame < limit)
        {
            world.Step(Frame);
            frame++;
            if (frame % SampleEvery != 0) continue;
            float km = player.distance;
            if (frame <= frames)
            {
                speedSum += player.speed;
                samples++;
                if (HasPassableLane(player.Transform.Position, twoWay, PassableMetres)) passable++;
                coinsAtEnd = player.CoinAmounts().Sum();
                nearMissesAtEnd = player.nearMisses;
                comboAtEnd = player.maxCombo;
                crashesAtEnd = crashes.crashes;
            }
            int bucket = (int)km;
            if (bucket < DensityKm)
            {
                densitySum[bucket] += TrafficAhead(player.Transform.Position.Z);
                densityCount[bucket]++;
                if (!HasPassableLane(player.Transform.Position, twoWay, BlockedMetres)) blocked[bucket]++;
                TrafficSpeed(player.Transform.Position.Z, ref trafficSpeedSum[bucket], ref trafficSpeedCount[bucket]);
            }
            if (frame >= frames && km >= DensityKm) break;
        }
        var density = new float[DensityKm];
        var blockedShare = new float[DensityKm];
        var trafficKmh = new float[DensityKm];
        for (int i = 0; i < DensityKm; i++)
        {
            density[i] = densityCount[i] == 0 ? float.NaN : (float)(densitySum[i] / densityCount[i]);
            blockedShare[i] = densityCount[i] == 0 ? float.NaN : (float)blocked[i] / densityCount[i];
            trafficKmh[i] = trafficSpeedCount[i] == 0 ? float.NaN : (float)(trafficSpeedSum[i] / trafficSpeedCount[i]);
        }
        float minutes = seconds / 60f;
        return new DriveResult(scene, mode, seconds, (float)(speedSum / Math.Max(samples, 1)), (float)passable / Math.Max(samples, 1),
            nearMissesAtEnd / minutes, comboAtEnd, crashesAtEnd, density, coinsAtEnd / minutes, blockedShare, trafficKmh);
    }

    /// <summary>Whether one lane of the player's own direction has <paramref name="metres"/> free ahead of the car.</summary>
    private static bool HasPassableLane(Vector3 p, bool twoWay, float metres)
    {
        var road = VX_Road.Instance?.Settings ?? VX_VeloraProperties.Instance.road;
        int mask = 1 << VX_VeloraProperties.Instance.trafficCarLayer;
        for (int lane = 0; lane < road.lanes; lane++)
        {
            float x = road.LaneX(lane);
            if (twoWay && x <= 0f) continue;
            var origin = new Vector3(x, 0.8f, p.Z + 2.6f);
            if (!Physics.Raycast(origin, Vector3.UnitZ, out _, metres, mask, QueryTriggerInteraction.Ignore)) return true;
        }
        return false;
    }

    /// <summary>Adds the speeds (km/h) of the traffic of the player's direction in the 400 m ahead.</summary>
    private static void TrafficSpeed(float z, ref double sum, ref int count)
    {
        var pool = VX_TrafficPooling.Instance;
        if (pool is null) return;
        foreach (var car in pool.ActiveCars)
        {
            if (!car.Object.ActiveSelf || car.direction < 0) continue;
            float rel = car.Transform.Position.Z - z;
            if (rel < 0f || rel > 400f) continue;
            sum += car.currentSpeed * 3.6f;
            count++;
        }
    }

    /// <summary>Traffic cars on the road in the 400 m ahead of the player, both directions.</summary>
    private static int TrafficAhead(float z)
    {
        var pool = VX_TrafficPooling.Instance;
        if (pool is null) return 0;
        int n = 0;
        foreach (var car in pool.Cars)
        {
            if (!car.Object.ActiveSelf) continue;
            float rel = car.Transform.Position.Z - z;
            if (rel >= 0f && rel <= 400f) n++;
        }
        return n;
    }
}
