/*
 * Plays online races between the game's world and a bare relay client that stands in for the
 * rival, and checks what both sides see. The tests get both clients into a race through the
 * fixture (one runs a bots race without the rival), then script the rival by hand: it spawns a
 * car, sends poses and claims the win. Nothing moves by itself, because world frames and the
 * rival's polling advance only inside the fixture's waiting calls. The recorded calls and spawns,
 * and one pose counter, are shared by the helpers.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Online;
using Racer.Game.Race;
using Racer.Services.Realtime;

namespace Racer.Game.Tests.Online;

public sealed class OnlineRaceOverRelayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so backend, relay, world and the
    /// lists below start fresh every time.
    /// </summary>
    private readonly RelayGameFixture relay = new();
    private readonly List<RelayCall> otherCalls = new();
    private readonly List<RelaySpawn> otherSpawns = new();
    /// <summary>
    /// Number of the last pose sent. It is raised before use, so the first pose carries 1, and it
    /// keeps rising when a rematch brings a second car.
    /// </summary>
    private ushort sequence;

    /// <summary>
    /// Subscribes before a test starts its race, so the car and traffic the game spawns while its
    /// scene loads are already recorded.
    /// </summary>
    public OnlineRaceOverRelayTests()
    {
        relay.Other.CallReceived += otherCalls.Add;
        relay.Other.Spawned += otherSpawns.Add;
    }

    public void Dispose() => relay.Dispose();

    /// <summary>
    /// Brings the rival's car into the race and answers its view id, which the tests need for poses
    /// and win claims. The spawn goes out before the call that carries the same id, so the car is
    /// announced before it is named.
    /// </summary>
    private int SpawnOtherCar()
    {
        int id = relay.Other.AllocateViewId();
        relay.Other.Spawn(id, RelayWire.PlayerCarFolder + VX_PlayerCarsFirst(), new Vector3(-1.25f, 0f, 0f), Quaternion.Identity, 0);
        relay.Other.Call(RelayWire.HandlerViewId, RelayWire.SpawnedRpc, RelayTarget.Others, true, id);
        return id;
    }

    /// <summary>
    /// Name of the first car in the list, without the "(Clone)" that a spawned copy carries. The
    /// list has to be loaded already, since a missing instance or car would throw here.
    /// </summary>
    private static string VX_PlayerCarsFirst() => Racer.Game.Foundation.VX_PlayerCars.Instance!.cars[0].playerCar!.Name;

    /// <summary>
    /// Sends one pose of the rival's car in its lane. The velocity is a fixed 30 m/s whatever the
    /// steps in z amount to, so the real pace is set by how fast a caller raises z.
    /// </summary>
    private void MoveOther(int car, float z) =>
        relay.Other.SendTransform(new TransformState(car, ++sequence, new Vector3(-1.25f, 0.5f, z), Quaternion.Identity, new Vector3(0, 0, 30)));

    [Fact]
    public void The_race_runs_between_the_game_and_another_client_and_the_relay_declares_the_loss()
    {
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        Assert.True(PrefStore.GetInt("Multiplayer") == 1);
        // The game's car is network-spawned and announced to the other player.
        relay.Until(() => otherCalls.Any(c => c.Name == RelayWire.SpawnedRpc));
        // The wait above guarantees a match, so First cannot throw. The argument is the view id of
        // the car the game spawned for itself.
        int gameCar = otherCalls.First(c => c.Name == RelayWire.SpawnedRpc).IntArgument!.Value;
        Assert.Equal(race.player!.lumenView!.ViewId, gameCar);
        Assert.Contains(otherSpawns, s => s.ViewId == gameCar && s.Resource.StartsWith(RelayWire.PlayerCarFolder));
        // The game's car is in place but the rival has none yet, so the race must still be
        // waiting.
        Assert.False(race.gameStarted);

        // The other car arrives: it becomes player2 with its name tag, and the countdown starts.
        bool countdown = false;
        // Subscribed before the rival's car is spawned, because its arrival sets off the countdown
        // and a later listener could miss the event.
        VX_GamePlayHandler.OnCountDownStarted += () => countdown = true;
        int otherCar = SpawnOtherCar();
        relay.Until(() => race.player2 is not null && countdown);
        var strip = SceneObject.FindObjectOfType<VX_UI_GameplayLumen>()!;
        var tag = Assert.Single(strip.nameTags);
        Assert.Equal(relay.Other.NickName, tag.playerName!.Value);
        Assert.False(strip.waitingOpponent!.ActiveSelf);
        Assert.False(race.player2!.IsLocal);
        relay.Until(() => race.gameStarted);

        // The other car's poses move it here, a little behind real time; it drives at 216 km/h of real time, as the
        // relay allows, while the world here steps faster than real time: the game's own car stands, so it falls behind.
        race.player!.rigid!.IsKinematic = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // 60 m/s is 216 km/h. From a level start the 40 m gap awaited below is open after about
        // 0.7 s of real time, however many frames were stepped.
        float Z() => 60f * (float)clock.Elapsed.TotalSeconds;
        relay.Until(() =>
        {
            MoveOther(otherCar, Z());
            return race.player2!.Transform.Position.Z > race.player!.Transform.Position.Z + 40f;
        });
        // A few more frames without new poses, so the message on screen can catch up with the
        // distance.
        relay.Settle(0.1f);
        Assert.Equal(VX_UI_GameplayLumen.FallingBehind, strip.overtakingText!.Value);
        // The lead is signed from this player's side: negative means the rival is ahead.
        Assert.True(race.overtakingDistance < 0f);

        // A claim the relay does not see in the poses is refused; once the lead is real, both hear the verdict.
        bool result = false;
        // Turns true only for a lost race that brings the loss count to exactly 1, so a win or a
        // loss counted twice leaves the last wait to time out.
        relay.GameClient.RaceResult += (won, _, losses) => result = !won && losses == 1;
        // This claim names the standing game car as the winner. Were it accepted, the panel would
        // not read "Lose!" below.
        relay.Other.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, gameCar);
        relay.Until(() =>
        {
            MoveOther(otherCar, Z());
            // Repeated every frame, because the relay decides from the poses when the lead is
            // enough. Claims that come too early are refused and the next one tries again.
            relay.Other.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, otherCar);
            return race.player!.crashed;
        });
        var panel = SceneObject.FindObjectOfType<VX_UIGameOverPanel>(includeInactive: true)!;
        Assert.Equal("Lose!", panel.winOrLoseText!.Value);
        // The recorded result is a message apart from the verdict that ended the race, so it gets
        // its own wait.
        relay.Until(() => result);
    }

    [Fact]
    public void The_other_player_dropping_out_mid_race_is_this_players_win()
    {
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        SpawnOtherCar();
        relay.Until(() => race.gameStarted);
        relay.Other.Disconnect();
        // The crashed flag marks the end of the race for the winner too, so waiting for it says
        // nothing about who won. The panel text checked next does.
        relay.Until(() => race.player!.crashed, 10f);
        var panel = SceneObject.FindObjectOfType<VX_UIGameOverPanel>(includeInactive: true)!;
        Assert.Equal("Win!", panel.winOrLoseText!.Value);
        // The results say why: the rival walked out.
        relay.Until(() => panel.content!.ActiveSelf);
        Assert.Equal(RaceEndReason.RivalLeft, race.player!.endReason);
        Assert.True(panel.endReason!.Object.ActiveSelf);
        // Compares the localisation key and not the shown text, so the check does not depend on
        // the language.
        Assert.Equal("race.end.rivalLeft", panel.endReason.Object.GetComponent<Racer.Engine.Localisation.LocalizedText>()!.Entry);
    }

    [Fact]
    public async Task The_relay_going_away_mid_race_shows_the_lost_connection_panel_whose_button_goes_to_the_menu()
    {
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        SpawnOtherCar();
        relay.Until(() => race.gameStarted);
        var strip = SceneObject.FindObjectOfType<VX_UI_GameplayLumen>()!;
        // Hidden beforehand, so the wait below can only be met by the connection being lost.
        Assert.False(strip.lostConnectionPanel!.ActiveSelf);

        // Stops the relay service alone and leaves the rest of the backend to the fixture's
        // Dispose.
        await relay.Backend.Services.GetRequiredService<Racer.Server.Relay.RelayServer>().StopAsync(CancellationToken.None);
        relay.Until(() => strip.lostConnectionPanel.ActiveSelf, 10f);
        // The race scene stays under the panel until the player asks for the menu.
        relay.Settle(0.3f);
        Assert.Same(race, VX_GamePlayHandler.Instance);
        // Runs the button's listeners directly, without a pointer or a hit test.
        strip.lostConnectionPanel.GetComponentInChildren<Button>()!.OnClick.Invoke();
        relay.Until(() => VX_GamePlayHandler.Instance is null);
    }

    [Fact]
    public void Leaving_a_race_under_way_through_the_pause_menu_is_a_loss_that_pays_nothing()
    {
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        int otherCar = SpawnOtherCar();
        relay.Until(() => race.gameStarted);
        // Both drive on side by side, so nobody has won yet. The frames keep to real time here: the relay judges both
        // cars' poses by its own clock, and a world stepped faster would drive them faster than any car can.
        relay.World.Input.SetAxis(Racer.Engine.Input.InputNames.Vertical, 1f);
        var driving = System.Diagnostics.Stopwatch.StartNew();
        // Last z sent for the rival. It aims 5 m ahead of the game's car but gains at most 0.9 m a
        // frame, so from 0 with the player at 10 m it goes 0.9, 1.8, 2.7 and does not jump to 15.
        float z = 0f;
        relay.Until(() =>
        {
            // A frame steps the world by 1/60 s, about 16.7 ms, so sleeping 15 ms keeps game time
            // close to real time.
            Thread.Sleep(15);
            // Catching up from the start at no more than 0.9 m a frame of at least 15 ms: under 216 km/h.
            MoveOther(otherCar, z = MathF.Min(race.player!.Transform.Position.Z + 5f, z + 0.9f));
            // A loaded machine steps fewer frames a second: drive on until the race has paid something.
            return driving.Elapsed.TotalSeconds > 1.5 && race.player!.CoinAmounts().Sum() > 0;
        });
        relay.World.Input.SetAxis(Racer.Engine.Input.InputNames.Vertical, 0f);
        Assert.False(race.player!.crashed);
        // Balance before leaving. The race's earnings are still apart from it in CoinAmounts, and
        // the next check makes sure they are not zero, otherwise an unchanged balance would prove
        // nothing.
        int coins = Racer.Game.Foundation.VX_API.GetCurrency();
        Assert.True(race.player!.CoinAmounts().Sum() > 0, "the race had earned something by then");

        race.Paused();
        SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!.MainMenu();
        // The other player hears that it won; this one is back in the menu without the race's coins.
        relay.Until(() => otherCalls.Any(c => c.Name == RelayWire.WonRpc && c.IntArgument == otherCar));
        relay.Until(() => !relay.GameClient.InRoom);
        relay.Settle(0.3f);
        // The local variable still holds the handler of the race that was left, so its end reason
        // can be read after the menu has replaced the scene.
        Assert.Equal(RaceEndReason.Left, race.player!.endReason);
        Assert.Equal(coins, Racer.Game.Foundation.VX_API.GetCurrency());
    }

    // A race the other player wins by driving away while this one holds the throttle; answers the other's car.
    private int RaceToVerdict(VX_GamePlayHandler race)
    {
        int otherCar = SpawnOtherCar();
        relay.Until(() => race.gameStarted);
        // The throttle is still held when this returns, so a caller can see that the verdict
        // itself stops the car. Callers that go on release it themselves.
        relay.World.Input.SetAxis(Racer.Engine.Input.InputNames.Vertical, 1f);
        float z = 0f;
        relay.Until(() =>
        {
            MoveOther(otherCar, z += 6f);
            relay.Other.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, otherCar);
            return race.player!.crashed;
        });
        return otherCar;
    }

    [Fact]
    public void The_race_stops_at_the_verdict_and_its_results_stay_as_they_were()
    {
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        var input = relay.World.Input;
        RaceToVerdict(race);
        var me = race.player!;
        // Snapshot taken as soon as the verdict is seen. The tuple also keeps the balance and the
        // car's z, which the checks below compare by name.
        var atVerdict = (me.score, me.distance, Coins: Racer.Game.Foundation.VX_API.GetCurrency(), me.Transform.Position.Z);
        // The throttle is still down for these 2.5 seconds, so a car that could still drive would
        // change score, distance and position.
        relay.Settle(2.5f);
        var panel = SceneObject.FindObjectOfType<VX_UIGameOverPanel>(includeInactive: true)!;
        Assert.True(panel.content!.ActiveSelf, "the results are up");
        Assert.Equal(atVerdict.score, me.score);
        Assert.Equal(atVerdict.distance, me.distance);
        Assert.Equal(atVerdict.Coins, Racer.Game.Foundation.VX_API.GetCurrency());
        // Half a metre of slack allows for the car coming to rest; the score and distance above
        // must match exactly.
        Assert.Equal(atVerdict.Z, me.Transform.Position.Z, 0.5f);
        Assert.Equal(Racer.Engine.Numbers.GameMath.Fixed(MathF.Floor(me.score), 0), panel.totalScore!.Value);
        input.SetAxis(Racer.Engine.Input.InputNames.Vertical, 0f);
    }

    [Fact]
    public void The_other_car_has_no_driver_or_physics_of_its_own()
    {
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        SpawnOtherCar();
        relay.Until(() => race.gameStarted);
        var theirs = race.player2!;
        Assert.False(theirs.IsLocal);
        // Kinematic, because its place comes from the received poses and simulated forces would
        // pull it away from them.
        Assert.True(theirs.GetComponent<Racer.Engine.Physics.Rigidbody>()!.IsKinematic);
        Assert.False(theirs.carController!.canControl);
        // The rival's car is spawned after the player's own and must not take over as the player
        // vehicle.
        Assert.NotSame(Racer.Kits.Vehicles.CarSpawner.PlayerVehicle, theirs.carController);
    }

    [Fact]
    public void Each_clients_traffic_is_mirrored_on_the_other_and_only_its_owner_toggles_it()
    {
        relay.StartRaceHostedByOther();
        // The game's pool cars are networked objects the other client hears about, and their toggles follow.
        relay.Until(() => otherSpawns.Count(s => s.Resource.StartsWith(RelayWire.TrafficCarFolder)) >= 10
                          && otherCalls.Any(c => c.Name == RelayWire.EnableTrafficRpc));

        int traffic = relay.Other.AllocateViewId();
        // The name has to be one of the traffic templates, since the game builds its copy of the
        // car from the resource path sent here.
        var name = Racer.Kits.Racing.TrafficModelFactory.Templates().First().Name;
        relay.Other.Spawn(traffic, RelayWire.TrafficCarFolder + name, new Vector3(2f, 0.5f, 80f), Quaternion.Identity, 0);
        relay.Until(() => NetworkView(traffic) is not null);
        // A mirrored traffic car starts hidden and waits for its owner's enable call.
        Assert.False(NetworkView(traffic)!.Object.ActiveSelf);
        relay.Other.Call(RelayWire.HandlerViewId, RelayWire.EnableTrafficRpc, RelayTarget.Others, false, traffic);
        relay.Until(() => NetworkView(traffic)!.Object.ActiveSelf);
        relay.Other.Call(RelayWire.HandlerViewId, RelayWire.DisableTrafficRpc, RelayTarget.Others, false, traffic);
        relay.Until(() => !NetworkView(traffic)!.Object.ActiveSelf);
        Assert.False(NetworkView(traffic)!.IsMine);
    }

    /// <summary>
    /// Answers null until the spawn has arrived, which is what the first wait on a new id relies
    /// on.
    /// </summary>
    private static Racer.Game.Online.NetworkView? NetworkView(int id) => NetworkViews.Find(id);

    /// <summary>
    /// The rival's client is connected but never joins this room, so the second player can only
    /// come from the bots setting.
    /// </summary>
    [Fact]
    public void A_host_alone_with_bots_races_the_autopilot()
    {
        relay.ConnectGame();
        var game = relay.GameClient;
        game.CreateRoom("practice", new Dictionary<string, object> { ["scene"] = "HighwayDay" });
        relay.Until(() => game.InRoom);
        game.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        game.SetRoomProperties(new Dictionary<string, object> { ["bots"] = true });
        // Both settings travel through the relay, so the scene is not loaded until the client sees
        // them itself. A missing "bots" entry reads as null and simply keeps the wait going.
        relay.Until(() => game.Room!.Properties.GetValueOrDefault("bots") is true && game.LocalPlayer!.Ready);
        VX_LumenHandler.Create();
        game.LoadScene("HighwayDay");
        relay.Until(() => VX_GamePlayHandler.Instance is { player2: not null });
        var race = VX_GamePlayHandler.Instance!;
        var bot = race.player2!;
        Assert.NotNull(bot.GetComponent<BotOpponent>());
        Assert.Equal(VX_UI_GameplayLumen.BotName, SceneObject.FindObjectOfType<VX_UI_GameplayLumen>()!.nameTags.Single().playerName!.Value);
        relay.Until(() => race.gameStarted);
        relay.Until(() => bot.Transform.Position.Z > 20f);
        Assert.NotNull(bot.GetComponent<Racer.Kits.Racing.AutopilotDriver>());
        // The bot's own player handler is switched off while the autopilot drives the car.
        Assert.False(bot.Enabled);
    }

    [Fact]
    public void The_other_car_keeps_its_plain_paint_while_this_players_car_wears_the_stored_one()
    {
        var stored = new Racer.Engine.Core.Color(0.9f, 0.1f, 0.6f);
        // Stored before the race starts, so the colour is there when the cars are spawned. The key
        // is built from the spawned object's name, hence the "(Clone)".
        Racer.Engine.Prefs.PrefStore.SetColor(VX_PlayerCarsFirst() + "(Clone)" + Racer.Kits.Racing.CarKeys.BodyColor, stored);
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        SpawnOtherCar();
        relay.Until(() => race.player2 is not null);
        relay.Settle(0.1f);
        Color? Paint(VX_PlayerHandler car) => car.Object.GetComponentInChildren<Racer.Kits.Racing.VX_VehicleUpgrade_PaintManager>(true)?.BodyColor;
        Assert.Equal(race.player!.Object.Name, race.player2!.Object.Name);   // the same car, so the same stored keys
        Assert.Equal(stored, Paint(race.player));
        Assert.NotEqual(stored, Paint(race.player2));
    }

    /// <summary>
    /// Loses a race to the rival, lets go of the throttle and waits for the results, which can open
    /// later than the verdict. Answers the rematch button, checked to be still open to a request.
    /// </summary>
    private RematchButton Results(VX_GamePlayHandler race)
    {
        RaceToVerdict(race);
        relay.World.Input.SetAxis(Racer.Engine.Input.InputNames.Vertical, 0f);
        var panel = SceneObject.FindObjectOfType<VX_UIGameOverPanel>(includeInactive: true)!;
        relay.Until(() => panel.content!.ActiveSelf);
        var rematch = SceneObject.FindObjectOfType<RematchButton>()!;
        Assert.Equal(RematchButton.Standing.Open, rematch.Now);
        Assert.Equal("REMATCH", rematch.caption!.Value);
        return rematch;
    }

    [Fact]
    public void Rematch_says_the_rival_asked_and_when_both_have_the_race_scene_loads_again_with_a_new_car_and_countdown()
    {
        relay.StartRaceHostedByOther();
        int recorded = 0;
        relay.GameClient.RaceResult += (_, _, _) => recorded++;
        var first = VX_GamePlayHandler.Instance!;
        var rematch = Results(first);
        // Announcements heard so far. The new race must add exactly one, so the first race's car
        // cannot be mistaken for it.
        int announced = otherCalls.Count(c => c.Name == RelayWire.SpawnedRpc);

        relay.Other.Rematch();
        relay.Until(() => rematch.Now == RematchButton.Standing.RivalAsked);
        Assert.Equal("Your rival wants a rematch!", rematch.status!.Value);
        Assert.True(rematch.button!.Click());
        // The old handler stays in Instance until the scene is replaced, so the wait asks for a
        // different one and not just for any.
        relay.Until(() => relay.Other.IsLoadingScene && VX_GamePlayHandler.Instance is { } next && next != first);
        // The rival has no world that could load a scene, so the test reports it as loaded.
        relay.Other.SceneLoaded();

        // A race of its own: a new car on the line, announced to the rival, waiting for the rival's car to count down.
        var second = VX_GamePlayHandler.Instance!;
        relay.Until(() => otherCalls.Count(c => c.Name == RelayWire.SpawnedRpc) == announced + 1);
        Assert.False(second.raceEnded);
        Assert.False(second.player!.crashed);
        Assert.InRange(second.player.Transform.Position.Z, -5f, 5f);
        // It is decided and recorded like the first.
        RaceToVerdict(second);
        relay.Until(() => recorded == 2);
    }

    [Fact]
    public void Rematch_waits_for_the_rival_and_says_so_when_the_rival_leaves_instead()
    {
        relay.StartRaceHostedByOther();
        var race = VX_GamePlayHandler.Instance!;
        var rematch = Results(race);
        Assert.True(rematch.button!.Click());
        Assert.Equal(RematchButton.Standing.Waiting, rematch.Now);
        Assert.Equal("WAITING FOR RIVAL", rematch.caption!.Value);
        // The first click already sent the request; a second one while waiting is turned down.
        Assert.False(rematch.button.Click());

        // Leaves the room but stays connected, unlike the mid-race disconnect tested above.
        relay.Other.LeaveRoom();
        relay.Until(() => rematch.Now == RematchButton.Standing.RivalLeft);
        Assert.Equal("RIVAL LEFT", rematch.caption.Value);
        Assert.False(rematch.button.IsInteractable);
        // Time for a wrongly started reload to show. The same handler afterwards proves that one
        // player's request does not restart the race.
        relay.Settle(0.5f);
        Assert.Same(race, VX_GamePlayHandler.Instance);
    }
}
