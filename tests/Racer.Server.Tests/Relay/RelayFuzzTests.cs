/*
 * Floods a relay with broken packets from both players of one room and checks that a race in
 * another room is untouched. Seeds builds one or more valid packets per op, and the loop sends
 * either noise or a slightly damaged copy of one, on a random channel and from a random sender.
 * Afterwards the calm room must still pass on poses and hold its two players, and a newcomer must
 * still be able to connect.
 */
using System.Numerics;
using LiteNetLib;
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

/// <summary>Random and mutated packets from one room's players while another room races on.</summary>
public sealed class RelayFuzzTests(RelayFixture relay) : IClassFixture<RelayFixture>
{
    [Fact]
    public async Task Garbage_is_dropped_the_relay_stays_up_and_other_rooms_go_on()
    {
        var hostA = await relay.ConnectAsync();
        var guestA = await relay.ConnectAsync();
        var (carA, _) = StartedRace(hostA, guestA, "fuzz-calm");
        var hostB = await relay.ConnectAsync();
        var guestB = await relay.ConnectAsync();
        var (carB, guestCarB) = StartedRace(hostB, guestB, "fuzz-wild");

        // Well-formed packets of every op to mutate, plus pure noise.
        var seeds = Seeds(carB, guestCarB);
        // The fixed seed repeats the same choices on every run, so a failure can be reproduced.
        var random = new Random(1234);
        var buffer = new byte[1500];
        int sent = 0;
        for (int round = 0; round < 4000; round++)
        {
            int length;
            // About a quarter of the rounds send noise of 0 to 1499 bytes; an empty one is skipped
            // below.
            if (random.Next(4) == 0)
            {
                length = random.Next(0, buffer.Length);
                random.NextBytes(buffer.AsSpan(0, length));
            }
            else
            {
                var seed = seeds[random.Next(seeds.Count)];
                // Changes the length by -3 to +3 bytes, but never below one: a one-byte seed drawn
                // with -3 gives -2 and is raised to 1. When the packet grows, its tail is whatever
                // earlier rounds left in the buffer.
                length = Math.Min(buffer.Length, seed.Length + random.Next(-3, 4));
                length = Math.Max(1, length);
                seed.AsSpan(0, Math.Min(seed.Length, length)).CopyTo(buffer);
                // Overwrites one to three bytes at any position, the op byte included, so a packet
                // can turn into another op.
                for (int flips = random.Next(1, 4); flips > 0; flips--) buffer[random.Next(length)] = (byte)random.Next(256);
            }
            if (length == 0) continue;
            var channel = (byte)random.Next(RelayWire.ChannelCount);
            // The socket itself refuses unfragmented packets over its datagram size.
            if (channel == RelayWire.TransformChannel) length = Math.Min(length, 1000);
            var sender = random.Next(2) == 0 ? hostB : guestB;
            sender.Client.SendRaw(buffer.AsSpan(0, length), channel,
                channel == RelayWire.TransformChannel ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
            sent++;
            // Every hundredth round, 40 times in all, the calm car creeps forward and all clients
            // are polled; the pause gives the relay time to work through the flood.
            if (round % 100 == 0)
            {
                hostA.Move(carA, round / 1000f);
                foreach (var p in new[] { hostA, guestA, hostB, guestB }) p.Client.Poll();
                Thread.Sleep(1);
            }
        }
        Settle(hostA, guestA, hostB, guestB);

        Assert.True(relay.Relay.Running);
        // Proves that the relay did receive and reject bad packets, so the checks below are not
        // passing on an idle link.
        Assert.True(relay.Relay.DroppedPackets > 0);
        // The calm room still hears its own race, and its players are still connected and in their room.
        hostA.DriveTo(carA, 12.5f, [hostA, guestA]);
        // 12.5 is exact in a float, so it can be compared with ==, and the flood's own moves of
        // this car stop at 3.9.
        Pump(() => guestA.Transforms.Any(t => t.Position.Z == 12.5f), hostA, guestA);
        Assert.True(hostA.Client.InRoom && guestA.Client.InRoom);
        Assert.Equal(2, hostA.Client.Room!.Players.Count);
        Assert.Empty(guestA.Wins);
        // Only empty noise packets are skipped, so a lower count would mean the loop no longer
        // tests much.
        Assert.True(sent > 3000);

        // Newcomers still get in.
        var late = await relay.ConnectAsync();
        late.Client.JoinLobby();
        Pump(() => late.Client.InLobby, late);
    }

    /// <summary>
    /// Uses real car ids and the calm room's name, so a lightly damaged copy can get past parsing
    /// and reach the rules behind it.
    /// </summary>
    private static List<byte[]> Seeds(int car, int otherCar)
    {
        var w = new LiteNetLib.Utils.NetDataWriter();
        var seeds = new List<byte[]>();
        void Add(RelayOp op, Action body)
        {
            // One writer serves all seeds: Reset clears the previous packet, and CopyData gives
            // each seed an array of its own.
            w.Reset();
            w.Put((byte)op);
            body();
            seeds.Add(w.CopyData());
        }
        var props = new Dictionary<string, object> { ["Ready"] = true, ["level"] = 3, ["car"] = "Car0" };
        Add(RelayOp.JoinLobby, () => { });
        Add(RelayOp.CreateRoom, () => { w.PutText("fuzz-new"); w.PutTable(new Dictionary<string, object> { ["scene"] = "HighwayDay" }); w.Put((byte)0); });
        Add(RelayOp.JoinRoom, () => { w.PutText("fuzz-calm"); w.Put((byte)0); });
        Add(RelayOp.SetPlayerProperties, () => w.PutTable(props));
        Add(RelayOp.SetRoomProperties, () => w.PutTable(new Dictionary<string, object> { ["bots"] = true }));
        Add(RelayOp.Rpc, () => { w.Put(RelayWire.HandlerViewId); w.PutText(RelayWire.WonRpc); w.Put((byte)0); w.Put(true); w.Put((byte)1); w.PutValue(car); });
        Add(RelayOp.Rpc, () => { w.Put(car); w.PutText(RelayWire.DisableTrafficRpc); w.Put((byte)1); w.Put(true); w.Put((byte)1); w.PutValue(otherCar); });
        Add(RelayOp.Spawn, () => { w.Put(car + 1); w.PutText(RelayWire.TrafficCarFolder + "Van"); w.PutVector(Vector3.One); w.PutRotation(Quaternion.Identity); w.Put((byte)0); });
        Add(RelayOp.Transform, () => { w.Put(car); w.Put((ushort)9); w.PutVector(new Vector3(0, 0, 1e6f)); w.PutRotation(Quaternion.Identity); w.PutVector(Vector3.Zero); });
        Add(RelayOp.LoadScene, () => w.PutText("HighwayDay"));
        Add(RelayOp.Kick, () => w.Put(1));
        return seeds;
    }
}
