/*
 * Plays races between clients on one relay and checks what the relay lets through: transforms, win
 * claims, traffic calls, buffered calls and bots. A race goes through fixed steps: a ready room,
 * LoadScene, SceneLoaded on each client, spawned cars, driving, then a WonRpc call that the relay
 * accepts or ignores. ReadyRoom stops after the first step and StartedRace goes on until the cars
 * exist, so a test picks the one that leaves it the steps it wants to vary. Pump waits for
 * something that must happen; Settle gives time for something that must not.
 */
using System.Numerics;
using LiteNetLib;
using Racer.Server.Relay;
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

public sealed class RelayRaceTests(RelayFixture relay) : IClassFixture<RelayFixture>
{
    /// <summary>
    /// The fixture's server is shared by the tests of this class and a room name can be held only
    /// once, so each test takes a random one.
    /// </summary>
    private static string Room() => "race-" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public async Task Transforms_reach_the_other_player_and_stale_ones_are_dropped()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var (hostCar, _) = StartedRace(host, guest, Room());
        host.Move(hostCar, 5f);
        Pump(() => guest.Transforms.Any(t => t.ViewId == hostCar && t.Position.Z == 5f), host, guest);

        // An older sequence number, or a transform of a car the sender does not own, goes nowhere.
        long before = relay.Relay.DroppedPackets;
        // The high sequence number rules out staleness, so ownership is the only reason to drop
        // this one. The next is the reverse: the right owner with a number older than the one
        // already sent. The positions -50 and 99 are used nowhere else in the test and so mark the
        // two.
        guest.Client.SendTransform(new TransformState(hostCar, 1000, new Vector3(0, 0, -50), Quaternion.Identity, Vector3.Zero));
        host.Client.SendTransform(new TransformState(hostCar, 0, new Vector3(0, 0, 99), Quaternion.Identity, Vector3.Zero));
        // The counter proves that both packets arrived and were refused, and were not merely late.
        Pump(() => relay.Relay.DroppedPackets >= before + 2, host, guest);
        Settle(host, guest);
        Assert.DoesNotContain(guest.Transforms, t => t.Position.Z is 99f or -50f);
    }

    [Fact]
    public async Task A_win_counts_only_from_the_winning_cars_owner_with_a_lead_the_relay_sees()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var (hostCar, guestCar) = StartedRace(host, guest, Room());

        // Claims that must fail: the other's car, a made-up car, a lead the relay has not seen.
        guest.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        // No car was spawned under this view id.
        guest.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, 999_999);
        // The guest's own car this time, but it has not moved, so there is no lead.
        guest.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, guestCar);
        host.DriveTo(hostCar, 60f, [host, guest]);
        // Once the guest has the position the relay has it too, so the claim is judged at a lead
        // of 60, which is not enough.
        Pump(() => guest.Transforms.Any(t => t.Position.Z == 60f), host, guest);
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        // A refused claim sends no answer, so the test can only give a wrong win time to appear.
        Settle(host, guest);
        Assert.Empty(host.Wins);
        Assert.Empty(guest.Wins);

        host.DriveTo(hostCar, 101f, [host, guest]);
        Pump(() => guest.Transforms.Any(t => t.Position.Z == 101f), host, guest);
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        // The same valid claim twice: the Single calls below hold only if the second adds neither
        // a win nor a result.
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        Pump(() => host.Results.Count == 1 && guest.Results.Count == 1, host, guest);
        Settle(host, guest);

        Assert.Equal(hostCar, host.Wins.Single().IntArgument);
        Assert.Equal(hostCar, guest.Wins.Single().IntArgument);
        Assert.Equal((true, 1, 0), host.Results.Single());
        Assert.Equal((false, 0, 1), guest.Results.Single());
        // The stored record is wins, then losses, and must agree with the totals sent in the
        // results.
        Assert.Equal((1, 0), await relay.Record(host));
        Assert.Equal((0, 1), await relay.Record(guest));

        // Leaving after the result changes nothing.
        guest.Client.LeaveRoom();
        Settle(host, guest);
        Assert.Equal((1, 0), await relay.Record(host));
        Assert.Equal((0, 1), await relay.Record(guest));
    }

    [Fact]
    public async Task A_rooms_minimum_distance_holds_off_a_lead_until_the_leader_has_covered_it()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var room = Room();
        ReadyRoom(host, guest, room);
        // Only the host sets it, only in its range.
        guest.Client.SetRoomProperties(new Dictionary<string, object> { [RelayWire.MinDistanceProperty] = 50 });
        // One above the highest value allowed, so it is refused although the host sends it. Only
        // the 300 that follows may reach the guest.
        host.Client.SetRoomProperties(new Dictionary<string, object> { [RelayWire.MinDistanceProperty] = RelayWire.MaxMinDistance + 1 });
        host.Client.SetRoomProperties(new Dictionary<string, object> { [RelayWire.MinDistanceProperty] = 300 });
        // A missing property gives null, which does not match, so this waits until the value has
        // arrived.
        Pump(() => guest.Client.Room!.Properties.GetValueOrDefault(RelayWire.MinDistanceProperty) is 300, host, guest);
        host.Client.LoadScene("HighwayDay");
        Pump(() => host.Client.IsLoadingScene && guest.Client.IsLoadingScene, host, guest);
        host.Client.SceneLoaded();
        guest.Client.SceneLoaded();
        int hostCar = host.SpawnCar("Car0"), guestCar = guest.SpawnCar("Car0");
        Pump(() => host.Spawns.Any(s => s.ViewId == guestCar) && guest.Spawns.Any(s => s.ViewId == hostCar), host, guest);

        // A lead of 150 m at 150 m driven: not yet.
        host.DriveTo(hostCar, 150f, [host, guest]);
        Pump(() => guest.Transforms.Any(t => t.Position.Z == 150f), host, guest);
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        Settle(host, guest);
        Assert.Empty(host.Wins);

        // The guest has not moved, so 310 is both the distance driven, now past the 300 set, and
        // the lead.
        host.DriveTo(hostCar, 310f, [host, guest]);
        Pump(() => guest.Transforms.Any(t => t.Position.Z == 310f), host, guest);
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        Pump(() => host.Wins.Count() == 1 && guest.Wins.Count() == 1, host, guest);
        Assert.Equal(hostCar, guest.Wins.Single().IntArgument);
    }

    [Fact]
    public async Task No_win_before_both_cars_exist()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        ReadyRoom(host, guest, Room());
        host.Client.LoadScene("HighwayDay");
        Pump(() => guest.Client.IsLoadingScene, host, guest);
        host.Client.SceneLoaded();
        guest.Client.SceneLoaded();
        // The guest has loaded the scene but spawns no car.
        int hostCar = host.SpawnCar();
        // A lead of 120 is enough in a complete race, so the missing second car is what refuses
        // the claim.
        host.DriveTo(hostCar, 120f, [host, guest]);
        Settle(host, guest);
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        Settle(host, guest);
        Assert.Empty(guest.Wins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Leaving_a_started_race_loses_it_and_the_other_wins_once(bool disconnect)
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var (_, guestCar) = StartedRace(host, guest, Room());
        // Both ways out must count the same: dropping the connection and leaving the room.
        if (disconnect) host.Client.Disconnect();
        else host.Client.LeaveRoom();
        // Nobody claims a win here; the relay itself awards it to the car of the player who
        // stayed.
        Pump(() => guest.Results.Count == 1, host, guest);
        Assert.Equal(guestCar, guest.Wins.Single().IntArgument);
        Assert.Equal((true, 1, 0), guest.Results.Single());
        // The host is gone and gets no result to wait for, so its stored record is polled. The
        // condition is synchronous, hence the blocking Result.
        Pump(() => relay.Record(host).Result == (0, 1), host, guest);

        // The winner leaving afterwards must not turn into a loss for it or a second loss for the
        // host.
        guest.Client.LeaveRoom();
        Settle(host, guest);
        Assert.Equal((0, 1), await relay.Record(host));
        Assert.Equal((1, 0), await relay.Record(guest));
    }

    [Fact]
    public async Task Leaving_before_the_start_records_nothing()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        ReadyRoom(host, guest, Room());
        // The room is ready but no scene has been loaded, so there is no race to lose.
        host.Client.LeaveRoom();
        Settle(host, guest);
        Assert.Empty(guest.Results);
        Assert.Equal((0, 0), await relay.Record(host));
    }

    [Fact]
    public async Task Traffic_calls_only_for_own_traffic_and_never_buffered()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var (hostCar, guestCar) = StartedRace(host, guest, Room());
        int traffic = host.Client.AllocateViewId();
        host.Client.Spawn(traffic, RelayWire.TrafficCarFolder + "Van", Vector3.Zero, Quaternion.Identity, 0);
        Pump(() => guest.Spawns.Any(s => s.ViewId == traffic), host, guest);

        host.Client.Call(hostCar, RelayWire.DisableTrafficRpc, RelayTarget.Others, true, guestCar);   // hiding the opponent
        guest.Client.Call(guestCar, RelayWire.DisableTrafficRpc, RelayTarget.Others, true, traffic);  // another's traffic
        // The valid call: the host's own traffic car, named both as the view and as the argument.
        host.Client.Call(traffic, RelayWire.DisableTrafficRpc, RelayTarget.Others, true, traffic);
        Pump(() => guest.Calls.Any(c => c.Name == RelayWire.DisableTrafficRpc), host, guest);
        Settle(host, guest);
        // The argument tells the calls apart: the host's refused call carried guestCar, this one
        // carries the traffic car.
        Assert.Equal(traffic, guest.Calls.Single(c => c.Name == RelayWire.DisableTrafficRpc).IntArgument);
        Assert.DoesNotContain(host.Calls, c => c.Name == RelayWire.DisableTrafficRpc);
    }

    [Fact]
    public async Task Buffered_calls_reach_late_joiners_and_the_buffer_is_bounded()
    {
        var host = await relay.ConnectAsync();
        string room = Room();
        host.Client.CreateRoom(room, new Dictionary<string, object> { ["scene"] = "HighwayDay" });
        Pump(() => host.Client.InRoom, host);
        // Each call carries its index, so the guest's list shows which calls were kept and in what
        // order.
        for (int i = 0; i < 40; i++) host.Client.Call(RelayWire.HandlerViewId, "Note", RelayTarget.Others, true, i);
        host.Client.Call(RelayWire.HandlerViewId, "Unbuffered", RelayTarget.Others, false, 0);
        // The calls must be through before the guest joins, or it could get them live and not from
        // the buffer.
        Settle(host);

        var guest = await relay.ConnectAsync();
        guest.Client.JoinRoom(room);
        Pump(() => guest.Client.InRoom, host, guest);
        Settle(host, guest);
        var notes = guest.Calls.Where(c => c.Name == "Note").Select(c => c.IntArgument!.Value).ToList();
        // The buffer keeps the earliest calls and drops those after it is full: a limit of N
        // leaves 0 to N-1. The test can pass only while the limit is no more than the 40 calls
        // sent.
        Assert.Equal(Enumerable.Range(0, new RelayOptions().MaxBufferedCalls), notes);
        Assert.DoesNotContain(guest.Calls, c => c.Name == "Unbuffered");
        // A replayed call still names the player who made it.
        Assert.All(guest.Calls, c => Assert.Equal(host.Client.ActorNumber, c.Sender));
    }

    [Fact]
    public async Task Calls_wait_while_the_scene_loads()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        ReadyRoom(host, guest, Room());
        host.Client.LoadScene("HighwayDay");
        Pump(() => host.Client.IsLoadingScene && guest.Client.IsLoadingScene, host, guest);
        // Only the host finishes loading; the guest stays in the loading state while the spawn and
        // the call are sent to it.
        host.Client.SceneLoaded();
        int hostCar = host.SpawnCar();
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.SpawnedRpc, RelayTarget.Others, true, hostCar);
        Settle(host, guest);
        Assert.Empty(guest.Spawns);
        Assert.Empty(guest.Calls);
        // The held messages are delivered inside this call, which is why the asserts follow
        // without pumping.
        guest.Client.SceneLoaded();
        Assert.Equal(hostCar, guest.Spawns.Single().ViewId);
        Assert.Equal(hostCar, guest.Calls.Single().IntArgument);
    }

    [Fact]
    public async Task With_bots_the_host_alone_races_its_bot_and_nothing_is_recorded()
    {
        var host = await relay.ConnectAsync();
        string room = Room();
        host.Client.CreateRoom(room, new Dictionary<string, object> { ["scene"] = "HighwayDay" });
        Pump(() => host.Client.InRoom, host);
        host.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        // Set before the scene loads, because the relay no longer accepts a change once the race
        // runs.
        host.Client.SetRoomProperties(new Dictionary<string, object> { ["bots"] = true });
        Pump(() => host.RoomPropertyChanges.Count > 0, host);
        host.Client.LoadScene("HighwayDay");
        Pump(() => host.Client.IsLoadingScene, host);
        host.Client.SceneLoaded();
        int car = host.SpawnCar();
        // The bot is a view of the host's own, so the host moves it and claims for it as it does
        // for its car.
        int bot = host.Client.AllocateViewId();
        host.Client.Spawn(bot, RelayWire.BotCarFolder + "Car0", Vector3.Zero, Quaternion.Identity, 0);
        int second = host.Client.AllocateViewId();
        host.Client.Spawn(second, RelayWire.BotCarFolder + "Car0", Vector3.Zero, Quaternion.Identity, 0);   // one bot only
        // The "bots" flag is fixed once the race runs.
        host.Client.SetRoomProperties(new Dictionary<string, object> { ["bots"] = false });

        host.DriveTo(bot, 50f, [host]);
        Settle(host);
        // The change to false sent above was ignored.
        Assert.Equal(true, host.Client.Room!.Properties["bots"]);
        // The bot leads by 50 over the host's car, which never moves: too little. At 120 the same
        // claim is accepted.
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, bot);
        Settle(host);
        Assert.Empty(host.Wins);
        host.DriveTo(bot, 120f, [host]);
        Settle(host);
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, bot);
        Pump(() => host.Wins.Any(), host);
        Assert.Equal(bot, host.Wins.Single().IntArgument);
        // The race is decided, so neither this claim nor leaving the room may add a win or turn
        // into a loss.
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, car);
        host.Client.LeaveRoom();
        Settle(host);
        Assert.Single(host.Wins);
        // The win call arrives, but no result with totals follows it, as nothing is recorded in a
        // race with bots.
        Assert.Empty(host.Results);
        Assert.Equal((0, 0), await relay.Record(host));
    }

    [Fact]
    public async Task A_bot_car_is_refused_in_a_race_between_two_players()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        StartedRace(host, guest, Room());
        // The room has no "bots" flag, so the relay must not pass the spawn on, although the host
        // owns the view id.
        int bot = host.Client.AllocateViewId();
        host.Client.Spawn(bot, RelayWire.BotCarFolder + "Car0", Vector3.Zero, Quaternion.Identity, 0);
        Settle(host, guest);
        Assert.DoesNotContain(guest.Spawns, s => s.ViewId == bot);
    }
}
