/*
 * Checks what a collision does to a race, depending on its force, the layer of the object hit and
 * the kind of race. Most tests build a collision with HitBy and hand it straight to the player's
 * handler, so no physics contact is needed; one test drives the car into a rail and a bus for
 * real. Forces are given as multiples of the game-over threshold, so the tests hold if that
 * setting is tuned. The outcome is read from the player, the race state and the stored coins.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Prefs;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class CrashTests
{
    /// <summary>
    /// Builds a collision with a new object on the given layer. The impact is multiplied by 1000 on
    /// the way in, which puts it on the same scale as Threshold once the handler has read it: 0.99
    /// of the threshold counts as a soft hit, twice as a hard one.
    /// </summary>
    private static Collision HitBy(RaceHarness race, int layer, float impact)
    {
        var other = race.World.Create("Hit Object", o =>
        {
            o.Layer = layer;
            o.AddComponent<BoxCollider>();
        });
        return new Collision(other.GetComponent<BoxCollider>()!, new Vector3(0f, 0f, impact * 1000f), Vector3.Zero, Vector3.Zero, Vector3.UnitZ);
    }

    private static float Threshold => VX_VeloraProperties.Instance._minimumCollisionForGameOver;

    [Fact]
    public void A_hit_below_the_threshold_changes_nothing_and_a_hard_hit_on_a_rail_only_breaks_the_combo()
    {
        using var race = new RaceHarness(scene: 7).Started();
        race.Player.combo = 3;

        race.Player.HandleCollision(HitBy(race, KitLayers.TrafficCar, Threshold * 0.99f));
        Assert.Equal(3, race.Player.combo);
        Assert.False(race.Player.crashed);

        // Three times the threshold would end the race on traffic, so only the rail's layer
        // explains why the player survives.
        race.Player.HandleCollision(HitBy(race, KitLayers.Rail, Threshold * 3f));
        Assert.Equal(0, race.Player.combo);
        Assert.False(race.Player.crashed);
        Assert.True(race.Race.gameStarted);
    }

    [Fact]
    public void A_hard_hit_on_traffic_ends_the_race_pays_the_coins_and_raises_the_race_end_once()
    {
        using var race = new RaceHarness(scene: 7).Started();
        race.Drive();
        race.Play(5f);
        var ends = new List<int[]>();
        VX_GamePlayHandler.OnPlayerDied += (_, amounts) => ends.Add(amounts);
        int coinsBefore = PrefStore.GetInt("Currency");
        // Read before the hit, while the race is still running, to compare with what the crash
        // pays out.
        var expected = race.Player.CoinAmounts();

        race.Player.HandleCollision(HitBy(race, KitLayers.TrafficCar, Threshold * 2f));
        // The second hit reaches a player who has already crashed. It must not raise the race end
        // or pay the coins again, which the single entry in ends and the balance below confirm.
        race.Player.HandleCollision(HitBy(race, KitLayers.TrafficCar, Threshold * 2f));

        Assert.True(race.Player.crashed);
        Assert.True(race.Player.rigid!.IsKinematic);
        Assert.False(race.Player.carController!.canControl);
        Assert.False(race.Player.carController.engineRunning);
        Assert.False(race.Race.gameStarted);
        var paid = Assert.Single(ends);
        Assert.Equal(expected, paid);
        Assert.Equal(coinsBefore + expected.Sum(), PrefStore.GetInt("Currency"));
        Assert.True(expected[0] > 0, "five seconds of driving earn distance coins");
    }

    [Fact]
    public void A_hard_hit_on_the_rail_breaks_the_combo_but_driving_into_a_standing_bus_ends_the_race()
    {
        using var race = new RaceHarness(scene: 7).Started();
        race.Player.combo = 3;
        // Nose turned 50 degrees towards the right-hand rail at 140 km/h: a hard hit, not a scrape.
        race.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f);
        race.SetSpeed(140f);
        race.Drive(throttle: 1f, steer: 0f);
        Assert.True(race.PlayUntil(() => race.Player.combo == 0, 1f), "the rail should break the combo");
        Assert.Contains(race.Player.GetComponentsInChildren<AudioSource>(), s => s.Object.Name == "Crash" && s.IsPlaying);
        Assert.True(race.Position.X > VX_Road.Instance!.RailInnerX - 2.5f);
        race.Play(1f);
        Assert.False(race.Player.crashed);
        Assert.True(race.Race.gameStarted);

        // Straightened and moved away from the rail, so that the next hard hit can only come from
        // the bus.
        race.Player.Transform.Rotation = Quaternion.Identity;
        race.Player.Transform.Position = new Vector3(1.5f, race.Position.Y, race.Position.Z);
        race.SetSpeed(140f);
        race.Drive(throttle: 1f, steer: 0f);
        race.Play(2f);
        var stopped = race.World.Create("Traffic Bus", o =>
        {
            o.Layer = KitLayers.TrafficCar;
            // Placed in the car's own lane, 40 m ahead. With a length of 11 m its near end is 34.5
            // m away, under a second at 140 km/h (38.9 m/s), so the 5 s limit is ample.
            o.Transform.Position = new Vector3(race.Position.X, 1.5f, race.Position.Z + 40f);
            o.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 11f);
            o.AddComponent<Rigidbody>().IsKinematic = true;
        });
        Assert.True(race.PlayUntil(() => race.Player.crashed, 5f), "the car should crash into the bus");
        Assert.True(stopped.Exists());
        Assert.True(race.Player.rigid!.IsKinematic);
        Assert.Equal(RaceEndReason.Crash, race.Player.endReason);
    }

    [Fact]
    public void A_career_crash_fails_the_mission_and_pays_nothing()
    {
        using var race = new RaceHarness(prefs: p => p.SetInt("isCarrierModeActive", 1));
        // Added before the race is started, so that the evaluator is already in place when the
        // player is bound and when the crash reports the failure.
        var evaluator = race.Race.carrierMissionsController!.AddComponent<FakeCareerRace>();
        race.Started();
        race.Drive();
        race.Play(3f);

        race.Player.HandleCollision(HitBy(race, KitLayers.TrafficCar, Threshold * 2f));

        Assert.True(evaluator.failed);
        Assert.True(race.Player.crashed);
        // An absolute zero, so this also relies on the harness starting with no coins.
        Assert.Equal(0, PrefStore.GetInt("Currency"));
    }

    [Fact]
    public void In_the_speed_bomb_a_hard_hit_drains_the_charge_instead_of_ending_the_race()
    {
        using var race = new RaceHarness(mode: 3).Started();
        race.Player.bombHealth = 90f;

        race.Player.HandleCollision(HitBy(race, KitLayers.TrafficCar, Threshold * 2f));

        // The drain is three times the impact: a hit of twice the threshold costs six thresholds.
        // With a threshold of 5, for example, the charge would fall from 90 to 60.
        Assert.Equal(90f - Threshold * 6f, race.Player.bombHealth, 0.01f);
        Assert.False(race.Player.crashed);
    }

    [Fact]
    public void Online_a_hard_hit_never_ends_the_race()
    {
        var net = new InMemoryRaceNetwork();
        using var race = new RaceHarness(scene: 7, prefs: RaceHarness.Online, network: net);
        // Gives the car time to spawn before Player is read. Crashing is already switched off at
        // this point, before the race starts.
        race.Play(0.1f);
        Assert.False(race.Player.canCrash);
        race.Race.StartRace();

        race.Player.HandleCollision(HitBy(race, KitLayers.TrafficCar, Threshold * 5f));

        Assert.False(race.Player.crashed);
        Assert.True(race.Race.gameStarted);
    }

    /// <summary>
    /// Stands in for the mission evaluator and only records that the mission was failed, so the
    /// test can see the call without any mission rules running.
    /// </summary>
    private sealed class FakeCareerRace : Component, ICareerRace
    {
        public VX_PlayerHandler? player;
        public bool failed;
        public void BindPlayer(VX_PlayerHandler p) => player = p;
        public void FailMission() => failed = true;
    }
}
