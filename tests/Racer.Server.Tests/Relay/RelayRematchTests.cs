/*
 * Plays races against a rival or a bot over a relay to check when a rematch request starts a new
 * race and when it is dropped. The relay in RelayFixture is shared by the class, so each test
 * connects its own players and takes a fresh room name. A test attaches its event lists first,
 * gets a race going, decides it, and then asks again with Rematch. Loaded carries two players from
 * a scene load to new cars on the line, and Win produces a verdict both have heard. Pump waits for
 * a condition before state is read, and the stored record shows whether a race was counted.
 */
using LiteNetLib;
using Racer.Server.Relay;
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

public sealed class RelayRematchTests(RelayFixture relay) : IClassFixture<RelayFixture>
{
    /// <summary>
    /// Eight of the 32 hex digits of a new GUID keep room names apart on the shared relay, so one
    /// test does not meet another's room.
    /// </summary>
    private static string Room() => "rematch-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Returns a live list that grows as later events arrive. Call it before the request it should
    /// catch, because an event raised earlier is not replayed.
    /// </summary>
    private static List<int> RematchCalls(TestPlayer p)
    {
        var asked = new List<int>();
        p.Client.RematchAsked += asked.Add;
        return asked;
    }

    /// <summary>
    /// Attached before the first race, the list also holds that race's load: one entry means no
    /// rematch has started, two mean one has.
    /// </summary>
    private static List<string> SceneLoads(TestPlayer p)
    {
        var loads = new List<string>();
        p.Client.SceneLoadRequested += loads.Add;
        return loads;
    }

    // The winner drives a lead out of a standing rival and claims it; both hear the verdict.
    private static void Win(TestPlayer winner, int car, TestPlayer loser)
    {
        // Results pile up over a player's races, so the wait below counts from the present number.
        // The winner's count serves for both, which requires that both have heard equally many
        // verdicts so far.
        int before = winner.Results.Count;
        winner.DriveTo(car, 110f, [winner, loser]);
        // Waiting until the loser has the final pose means the relay has passed the lead on before
        // it must judge the claim. DriveTo ends exactly on 110, which is why the float can be
        // compared with ==.
        Pump(() => loser.Transforms.Any(t => t.ViewId == car && t.Position.Z == 110f), winner, loser);
        winner.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, car);
        Pump(() => winner.Results.Count == before + 1 && loser.Results.Count == before + 1, winner, loser);
    }

    /// <summary>
    /// SceneLoaded is reported once both clients are loading, and the method returns when each
    /// player has seen the other's new car, so a following Win has a rival on the line to be
    /// measured against.
    /// </summary>
    private static (int HostCar, int GuestCar) Loaded(TestPlayer host, TestPlayer guest)
    {
        Pump(() => host.Client.IsLoadingScene && guest.Client.IsLoadingScene, host, guest);
        host.Client.SceneLoaded();
        guest.Client.SceneLoaded();
        int hostCar = host.SpawnCar(), guestCar = guest.SpawnCar();
        Pump(() => host.Spawns.Any(s => s.ViewId == guestCar) && guest.Spawns.Any(s => s.ViewId == hostCar), host, guest);
        return (hostCar, guestCar);
    }

    [Fact]
    public async Task When_both_ask_the_room_races_again_and_the_second_result_is_counted_too()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var hostAsks = RematchCalls(host);
        var guestLoads = SceneLoads(guest);
        var (hostCar, _) = StartedRace(host, guest, Room());
        Win(host, hostCar, guest);

        // One asking is not enough; both hear who asked.
        guest.Client.Rematch();
        Pump(() => hostAsks.Count == 1, host, guest);
        Settle(host, guest);
        Assert.Equal(guest.Client.ActorNumber, hostAsks.Single());
        // The single entry is the first race's load, so the guest's request alone has started
        // nothing.
        Assert.Single(guestLoads);
        Assert.Contains(guest.Client.ActorNumber, host.Client.Room!.RematchAsked);

        host.Client.Rematch();
        var (_, guestCar) = Loaded(host, guest);
        Assert.Equal(["HighwayDay", "HighwayDay"], guestLoads);
        // The start of the new race empties the set of askers, so the old requests are not carried
        // over.
        Assert.Empty(host.Client.Room!.RematchAsked);

        // The second race starts from the line with new cars, and its verdict is judged and recorded like the first.
        Win(guest, guestCar, host);
        Assert.Equal(guestCar, host.Wins.Last().IntArgument);
        // The host won the first race and lost the second, the guest the reverse, so both records
        // come to one win and one loss.
        Assert.Equal((1, 1), await relay.Record(host));
        Assert.Equal((1, 1), await relay.Record(guest));
        Assert.Equal((false, 1, 1), host.Results.Last());
    }

    [Fact]
    public async Task A_rematch_is_refused_before_the_race_during_it_and_outside_a_room()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var outsider = await relay.ConnectAsync();
        var hostAsks = RematchCalls(host);
        var loads = SceneLoads(guest);
        string room = Room();
        ReadyRoom(host, guest, room);

        // The counter belongs to the shared relay and keeps growing, so the test measures from one
        // reading: 2 requests before the race, then 2 during it and 1 from the outsider, give the
        // 5 awaited below.
        long dropped = relay.Relay.DroppedPackets;
        host.Client.Rematch();
        guest.Client.Rematch();
        Pump(() => relay.Relay.DroppedPackets >= dropped + 2, host, guest);

        host.Client.LoadScene("HighwayDay");
        var (hostCar, _) = Loaded(host, guest);
        host.Client.Rematch();
        guest.Client.Rematch();
        // Not in any room: the op on its own.
        outsider.Client.SendRaw([(byte)RelayOp.Rematch], RelayWire.ReliableChannel, DeliveryMethod.ReliableOrdered);
        Pump(() => relay.Relay.DroppedPackets >= dropped + 5, host, guest, outsider);
        Settle(host, guest, outsider);
        Assert.Empty(hostAsks);
        // This load came from the host's own LoadScene call; none of the five requests added
        // another.
        Assert.Single(loads);
        Assert.Equal(RelayClientState.ConnectedToMaster, outsider.Client.State);

        // The race goes on as before and is decided once.
        Win(host, hostCar, guest);
        Assert.Equal((1, 0), await relay.Record(host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task When_the_rival_leaves_after_asking_or_not_no_race_starts_and_the_stayer_is_refused(bool rivalAskedFirst)
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        var loads = SceneLoads(host);
        var (hostCar, _) = StartedRace(host, guest, Room());
        Win(host, hostCar, guest);
        if (rivalAskedFirst)
        {
            guest.Client.Rematch();
            Pump(() => host.Client.Room!.RematchAsked.Count == 1, host, guest);
        }
        guest.Client.LeaveRoom();
        Pump(() => host.Client.Room!.Players.Count == 1, host, guest);
        // Holds in both cases: where the guest had asked, the count was 1 a moment ago and leaving
        // has taken the request away.
        Assert.Empty(host.Client.Room!.RematchAsked);

        long dropped = relay.Relay.DroppedPackets;
        host.Client.Rematch();
        Pump(() => relay.Relay.DroppedPackets > dropped, host, guest);
        Settle(host, guest);
        Assert.Single(loads);
        Assert.False(host.Client.IsLoadingScene);
        // The decided race stays as recorded; neither the departure nor the refused request
        // changes it.
        Assert.Equal((1, 0), await relay.Record(host));
        Assert.Equal((0, 1), await relay.Record(guest));
    }

    [Fact]
    public async Task The_host_alone_with_its_bot_starts_another_practice_race_by_asking_alone()
    {
        var host = await relay.ConnectAsync();
        var loads = SceneLoads(host);
        host.Client.CreateRoom(Room(), new Dictionary<string, object> { ["scene"] = "HighwayDay", ["bots"] = true });
        Pump(() => host.Client.InRoom, host);
        host.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        Pump(() => host.Client.LocalPlayer?.Ready == true, host);
        host.Client.LoadScene("HighwayDay");
        Pump(() => host.Client.IsLoadingScene, host);
        // The host's car and its bot on the line; the bot drives off and its lead is claimed.
        void RaceTheBot(int races)
        {
            host.Client.SceneLoaded();
            host.SpawnCar();
            int bot = host.Client.AllocateViewId();
            host.Client.Spawn(bot, RelayWire.BotCarFolder + "Car0", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, 0);
            host.DriveTo(bot, 120f, [host]);
            host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, bot);
            // Calls are kept across races, so the parameter is the running total of wins heard and
            // not the number for this race.
            Pump(() => host.Wins.Count() == races, host);
        }
        RaceTheBot(1);

        host.Client.Rematch();
        // RaceTheBot begins by reporting the scene as loaded, so the second load request must have
        // arrived first.
        Pump(() => loads.Count == 2, host);
        // A bot again for the new race, and it is judged again.
        RaceTheBot(2);
        // Both claims were heard as calls, yet a race against a bot brings the host no win or loss
        // result.
        Assert.Empty(host.Results);
    }
}

