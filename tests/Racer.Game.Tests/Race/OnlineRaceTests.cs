/*
 * Checks the online race against an in-memory network: traffic difficulty, spawning, winning,
 * pausing and the missing room. A harness gets the online preferences and an InMemoryRaceNetwork,
 * which records spawns, wins and leaves for the tests to read. Where a second car is needed, the
 * test adds an opponent to the network and assigns it as player2 itself.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Engine.Timing;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class OnlineRaceTests
{

    [Fact]
    public void Online_traffic_keeps_its_speeds_and_lane_changes_flat_while_a_single_player_race_ramps_them()
    {
        // The online race is disposed at the end of this block, before the single-player one is
        // built, because both are read through the same static Instance.
        using (var online = new RaceHarness(scene: 3, prefs: RaceHarness.Online, network: new InMemoryRaceNetwork()))
        {
            var pool = Racer.Kits.Racing.VX_TrafficPooling.Instance!;
            Assert.Equal(1f, pool.Settings.difficulty.SpeedFactor(10f));
            Assert.Equal(1f, pool.Settings.difficulty.LaneChangeFactor(10f));
        }
        using var single = new RaceHarness(scene: 3);
        Assert.True(Racer.Kits.Racing.VX_TrafficPooling.Instance!.Settings.difficulty.SpeedFactor(10f) > 1.2f);
    }

    [Theory]
    [InlineData(1, 1.25f)]
    [InlineData(2, -1.25f)]
    public void The_car_is_spawned_through_the_room_beside_the_other_and_announced_without_a_countdown(int actor, float side)
    {
        var net = new InMemoryRaceNetwork { LocalActorNumber = actor };
        bool countdown = false;
        // Subscribed through setup, so that a countdown raised while the race is being built would
        // be noticed too.
        using var race = new RaceHarness(scene: 3, prefs: RaceHarness.Online, network: net,
            setup: () => VX_GamePlayHandler.OnCountDownStarted += () => countdown = true);
        // Read before any frame has run, because spawning moves the spawn point itself sideways.
        float spawnX = race.Race.spawnLocation!.Position.X;
        race.Play(5f);

        Assert.Equal(new[] { "Lumen Player Vehicles/010117SHBK_HONCRXsi" }, net.Spawned);
        Assert.Equal(new[] { race.Player.lumenView!.ViewId }, net.AnnouncedSpawns);
        // Actor 1 moves 1.25 m towards positive X and actor 2 as far the other way, which leaves
        // 2.5 m between the two cars.
        Assert.Equal(spawnX, race.Race.spawnLocation.Position.X - side, 0.001f);
        Assert.False(race.Player.canCrash);
        Assert.False(countdown);
        Assert.False(race.Race.gameStarted);
        Assert.Null(SceneObject.FindObjectOfType<VX_FixFloatingOrigin>());
        Assert.Equal(VX_GamePlayHandler.Mode.Multiplayer, race.Race.mode);
    }

    /// <summary>
    /// The limit itself is no win: 100 m declares nothing, 100.5 m does. At -150 m the opponent
    /// leads, and that must not count as a distance won.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(100.5f, true)]
    [InlineData(-150f, false)]
    public void Only_a_lead_beyond_the_winning_distance_declares_the_local_win(float lead, bool declared)
    {
        var net = new InMemoryRaceNetwork();
        using var race = new RaceHarness(scene: 3, prefs: RaceHarness.Online, network: net);
        race.Play(0.1f);
        race.Race.StartRace();
        var other = net.AddOpponent(race.Position);
        race.Race.player2 = other;
        // Both bodies are made kinematic so that the physics step does not move them and the
        // measured distance stays equal to the lead.
        other.rigid!.IsKinematic = true;
        other.Transform.Position = race.Position - new Vector3(0f, 0f, lead);
        race.Player.rigid!.IsKinematic = true;

        race.World.Step(RaceHarness.Frame);

        Assert.Equal(lead, race.Race.overtakingDistance, 0.01f);
        Assert.Equal(lead, race.Player.distanceToNextPlayer, 0.01f);
        // Declaring the win announces the local view once and also ends the local run, which shows
        // as crashed.
        Assert.Equal(declared ? new[] { race.Player.lumenView!.ViewId } : Array.Empty<int>(), net.AnnouncedWins);
        Assert.Equal(declared, race.Player.crashed);
    }

    [Fact]
    public void Pausing_an_online_race_keeps_it_running_and_restart_does_nothing()
    {
        var net = new InMemoryRaceNetwork();
        using var race = new RaceHarness(scene: 3, prefs: RaceHarness.Online, network: net);
        race.Play(0.1f);
        race.Race.StartRace();
        var first = race.Race;
        race.Drive();
        race.Play(1f);

        race.Race.Paused();
        var pause = SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!;
        Assert.True(pause.pausedMenu!.ActiveSelf);
        Assert.False(pause.restartButton!.ActiveSelf);
        // The menu opens, but time must run on, since the other player's race cannot be stopped;
        // the growing distance below proves it.
        Assert.Equal(1f, Time.TimeScale);
        float distance = race.Player.distance;
        race.Play(1f);
        Assert.True(race.Player.distance > distance);

        pause.RestartGame();
        race.Play(0.1f);
        // A restart would reload the scene and bring a new handler, so the same instance shows
        // that nothing happened.
        Assert.Same(first, race.Race);

        pause.MainMenu();
        Assert.Equal(1, net.LeaveCount);
    }

    [Fact]
    public void An_online_race_without_a_room_returns_to_the_first_scene_with_an_error()
    {
        // Capturing starts before the race is built, so the error is caught whether it is logged
        // then or in the first frame.
        using var log = Log.Capture();
        var net = new InMemoryRaceNetwork { InRoom = false };
        using var race = new RaceHarness(scene: 3, prefs: RaceHarness.Online, network: net);
        race.World.Step(RaceHarness.Frame);

        Assert.True(log.Contains(LogLevel.Error, VX_GamePlayHandler.NotConnectedError));
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }
}
