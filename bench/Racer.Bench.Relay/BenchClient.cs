using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Racer.Services.Realtime;

namespace Racer.Bench.Relay;

/// <summary>One load client in LiteNetLib's manual mode: no threads of its own, updated by the load loop.</summary>
public sealed class BenchClient
{
    // Where the send time sits in a transform packet: the velocity's height, which the relay's pose checks leave alone
    // (they judge the road's plane), so the car still stands still to them.
    private const int StampOffset = 1 + 4 + 2 + 12 + 16 + 4;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly NetDataWriter writer = new(true, 256);
    private readonly byte[] transform = new byte[RelayWire.TransformPacketBytes];
    private NetPeer? peer;
    private ushort sequence;
    private double lastUpdate;

    public BenchClient(int index)
    {
        Index = index;
        manager = new NetManager(listener) { ChannelsCount = RelayWire.ChannelCount, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10_000 };
        listener.PeerConnectedEvent += _ => Connected = true;
        listener.NetworkReceiveEvent += OnReceive;
        manager.StartInManualMode(0);
    }

    public int Index { get; }
    public bool Connected { get; private set; }
    public bool Welcomed { get; private set; }
    public int ActorNumber { get; private set; }
    public int ReadyPeers { get; private set; }
    public bool SceneLoading { get; private set; }
    public int SeenSpawns { get; private set; }
    public int ViewId { get; set; }
    public double NextSend { get; set; }
    /// <summary>Send times (ms on the load process's clock) of the transforms received since the last look.</summary>
    public List<double> Arrivals { get; } = new(64);

    /// <summary>Connects with a session token (the relay) or with the key of the pair it belongs to (the echo server).</summary>
    public void Connect(int port, string? token, int pair)
    {
        var hello = new NetDataWriter();
        if (token is not null)
        {
            hello.Put(RelayWire.ProtocolVersion);
            hello.PutText(token);
        }
        else hello.Put(pair);
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
    }

    /// <summary>
    /// Needs Connect first. The body appends its fields after the op byte in the shared writer and
    /// has finished before the packet is sent.
    /// </summary>
    public void Send(RelayOp op, Action<NetDataWriter> body)
    {
        writer.Reset();
        writer.Put((byte)op);
        body(writer);
        peer!.Send(writer, RelayWire.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void SendTransform(double nowMs)
    {
        var span = transform.AsSpan();
        span[0] = (byte)RelayOp.Transform;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], ViewId);
        BinaryPrimitives.WriteUInt16LittleEndian(span[5..], ++sequence);
        span[7..].Clear();
        BinaryPrimitives.WriteSingleLittleEndian(span[(7 + 12 + 12)..], 1f); // rotation w
        BinaryPrimitives.WriteSingleLittleEndian(span[StampOffset..], (float)nowMs);
        peer?.Send(span, RelayWire.TransformChannel, DeliveryMethod.Sequenced);
    }

    public void Update()
    {
        double now = Environment.TickCount64;
        // The first call has no earlier time to subtract, so it reports 1 ms.
        float elapsed = lastUpdate == 0 ? 1f : (float)(now - lastUpdate);
        lastUpdate = now;
        manager.ManualUpdate(elapsed);
        manager.PollEvents();
    }

    private void OnReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var data = reader.GetRemainingBytesSpan();
        // Both first bytes count, because the echo server passes the sender's op byte on
        // unchanged. The length is tested first, so data[0] is not read from an empty packet.
        if (data.Length == RelayWire.TransformPacketBytes && (data[0] == (byte)RelayEvent.Transform || data[0] == (byte)RelayOp.Transform))
        {
            Arrivals.Add(BinaryPrimitives.ReadSingleLittleEndian(data[StampOffset..]));
            return;
        }
        if (data.Length == 0) return;
        switch ((RelayEvent)data[0])
        {
            case RelayEvent.Welcome: Welcomed = true; break;
            case RelayEvent.JoinedRoom: ActorNumber = BinaryPrimitives.ReadInt32LittleEndian(data[1..]); break;
            case RelayEvent.PlayerProperties: ReadyPeers++; break;
            case RelayEvent.LoadScene: SceneLoading = true; break;
            case RelayEvent.Spawned: SeenSpawns++; break;
        }
    }

    public void Stop() => manager.Stop();
}
