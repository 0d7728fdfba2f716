using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Hosting;
using Racer.Server.Realtime;
using Racer.Server.Security;
using Racer.Server.Storage;
using Racer.Services.Realtime;

namespace Racer.Server.Relay;

/// <summary>
/// The realtime relay on UDP. One thread owns every room: it polls the socket's events, runs the lobby and
/// the rooms and finishes the account look-ups, so nothing here is locked.
/// </summary>
public sealed partial class RelayServer : IHostedService, IDisposable
{
    private readonly RelayOptions options;
    private readonly SessionSigner signer;
    private readonly IBackendStore store;
    private readonly Outbox outbox;
    private readonly StoreStatus status;
    private readonly INodeDirectory directory;
    private readonly NodeIdentity node;
    private readonly PresenceTracker presence;
    private readonly ILogger<RelayServer> log;
    private readonly Racer.Rules.RuleContent rules;
    private readonly TimeProvider time;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly ConcurrentQueue<Action> completions = new();
    private readonly NetDataWriter writer = new(true, RelayWire.MaxPacketBytes);
    private readonly byte[] forward = new byte[RelayWire.MaxPacketBytes];
    private readonly Dictionary<string, RelayRoom> rooms = new(StringComparer.Ordinal);
    private readonly List<RelayActor> lobby = new();
    private readonly Dictionary<string, List<RelayActor>> accounts = new(StringComparer.Ordinal);
    private readonly HashSet<string> loggedOnce = new(StringComparer.Ordinal);
    private Thread? thread;
    private volatile bool stopping;
    private long dropped;
    private long forwarded;

    public RelayServer(IOptions<RelayOptions> options, SessionSigner signer, IBackendStore store, Outbox outbox, StoreStatus status,
        INodeDirectory directory, NodeIdentity node, PresenceTracker presence, ILogger<RelayServer> log,
        Racer.Rules.RuleContent rules, TimeProvider time)
    {
        this.rules = rules;
        this.time = time;
        this.outbox = outbox;
        this.status = status;
        outbox.Handle(RaceResultKind, StoreResultAsync);
        this.options = options.Value;
        this.signer = signer;
        this.store = store;
        this.directory = directory;
        this.node = node;
        this.presence = presence;
        this.log = log;
        manager = new NetManager(listener)
        {
            ChannelsCount = RelayWire.ChannelCount,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = this.options.DisconnectTimeoutMs,
            UpdateTime = 1,
        };
        // LiteNetLib writes its own errors (a port in use) to the console; the relay reports them in its own words.
        NetDebug.Logger = QuietNetLogger.Instance;
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The UDP port the relay listens on (known once started).</summary>
    public int Port => manager.LocalPort;

    public bool Running => thread is { IsAlive: true };

    /// <summary>Packets dropped as malformed, oversize, out of order or not allowed.</summary>
    public long DroppedPackets => Interlocked.Read(ref dropped);

    /// <summary>Race-car poses refused as undrivable (neither passed on nor used to judge the race).</summary>
    public long RefusedPoses => Interlocked.Read(ref refusedPoses);

    private long refusedPoses;

    /// <summary>Transforms passed on to the other player.</summary>
    public long ForwardedTransforms => Interlocked.Read(ref forwarded);

    public int RoomCount => rooms.Count;

    /// <summary>Where players of other nodes reach this relay.</summary>
    public string PublicHost => string.IsNullOrEmpty(options.PublicHost) ? options.Address : options.PublicHost;

    /// <summary>Rooms this relay holds at most.</summary>
    public int Capacity => options.MaxRooms;

    /// <summary>Clients connected now.</summary>
    public int PeerCount => manager.ConnectedPeersCount;

    /// <summary>Bytes the relay thread has allocated so far (for the benchmark's per-packet figure).</summary>
    public long ThreadAllocatedBytes => Interlocked.Read(ref threadAllocated);

    private long threadAllocated;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!options.Enabled) return Task.CompletedTask;
        // Players of other nodes are sent to this address, so it must be one they can reach.
        if (directory.Shared && IPAddress.TryParse(PublicHost, out var address) && (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)))
            throw new Hosting.BackendSettingsException(
                $"The relay listens on every address ({PublicHost}); set Relay:PublicHost to the name or address players of other nodes reach it by.");
        if (!manager.Start(IPAddress.Parse(options.Address), IPAddress.IPv6Any, options.Port))
            throw new IOException($"The relay could not listen on UDP {options.Address}:{options.Port}: the port is in use, or the address is not this machine's.");
        thread = new Thread(Run) { IsBackground = true, Name = "Relay" };
        thread.Start();
        if (directory.Shared) refresh = Task.Run(RefreshDirectoryAsync, CancellationToken.None);
        log.LogInformation("The relay listens on UDP {Address}:{Port}.", options.Address, manager.LocalPort);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        stopping = true;
        await stopRefresh.CancelAsync();
        thread?.Join(TimeSpan.FromSeconds(5));
        manager.Stop(true);
        // A shared database that does not answer never holds the stop for long; the node's rows age out instead.
        await Quietly(refresh, TimeSpan.FromSeconds(2));
        await Quietly(directoryWrites, TimeSpan.FromSeconds(5));
    }

    private static async Task Quietly(Task? work, TimeSpan patience)
    {
        if (work is null) return;
        try { await work.WaitAsync(patience); }
        catch (TimeoutException) { }
    }

    public void Dispose()
    {
        stopping = true;
        manager.Stop(false);
        stopRefresh.Dispose();
    }

    private void Run()
    {
        while (!stopping)
        {
            // The try sits inside the loop, so an error ends only the current pass, and
            // completions still queued run in a later one.
            try
            {
                manager.PollEvents();
                while (completions.TryDequeue(out var work)) work();
                Interlocked.Exchange(ref threadAllocated, GC.GetAllocatedBytesForCurrentThread());
            }
            catch (Exception e)
            {
                // One bad packet or room must never take the relay down.
                LogOnce("loop:" + e.GetType().Name, () => log.LogError(e, "The relay recovered from an error."));
            }
            // Also reached after an error, so a repeating fault cannot spin the thread at full
            // speed.
            Thread.Sleep(1);
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var reader = new WireReader(request.Data.GetRemainingBytesSpan());
        if (!reader.TryInt(out var version) || version != RelayWire.ProtocolVersion
            || !reader.TryString(2048, out var token) || !reader.AtEnd)
        {
            request.Reject();
            return;
        }
        var userId = signer.Validate(token, SessionSigner.SessionKind);
        if (userId is null)
        {
            request.Reject();
            return;
        }
        if (manager.ConnectedPeersCount >= options.MaxPeers)
        {
            request.Reject();
            LogOnce("full", () => log.LogWarning("The relay holds {Peers} clients, its limit (Relay:MaxPeers); new connections are refused.", options.MaxPeers));
            return;
        }
        var peer = request.Accept();
        var actor = new RelayActor(peer, userId);
        peer.Tag = actor;
        // An account holds a few connections at most: the newest replaces the oldest (a game restarted before its old
        // connection timed out), so one account cannot fill the relay.
        if (!accounts.TryGetValue(userId, out var mine)) accounts[userId] = mine = new List<RelayActor>();
        mine.Add(actor);
        while (mine.Count > options.MaxConnectionsPerAccount)
        {
            var oldest = mine[0];
            mine.RemoveAt(0);
            log.LogInformation("{User} connected again; their oldest relay connection is closed.", userId);
            manager.DisconnectPeer(oldest.Peer);
        }
        _ = LookUpAccountAsync(actor);
    }

    // The nick name is the account's username, read from the store; the client's own claim is never asked for. A banned
    // player is let go like one without an account.
    private async Task LookUpAccountAsync(RelayActor actor)
    {
        string? name = null;
        try
        {
            name = (await store.FindUserAsync(actor.UserId).ConfigureAwait(false))?.Username;
            if (name is not null && await store.FindBanAsync(actor.UserId).ConfigureAwait(false) is not null) name = null;
        }
        catch (Exception e) when (StoreFaults.IsOutage(e)) { status.Failed(e); }
        catch (Exception e) { log.LogWarning(e, "The relay could not read an account."); }
        completions.Enqueue(() =>
        {
            if (actor.Peer.ConnectionState != ConnectionState.Connected) return;
            if (string.IsNullOrEmpty(name))
            {
                manager.DisconnectPeer(actor.Peer);
                return;
            }
            actor.NickName = name;
            actor.Presence = presence.Join(actor.UserId, PresenceTracker.RelayKind);
            Begin(RelayEvent.Welcome).PutText(name);
            Send(actor);
        });
    }

    /// <summary>Disconnects every peer of the player (on the relay thread, soon after the call).</summary>
    public void Disconnect(string userId) => completions.Enqueue(() =>
    {
        var peers = new List<LiteNetPeer>();
        manager.GetPeers(peers, ConnectionState.Connected);
        foreach (var peer in peers)
            if (peer.Tag is RelayActor actor && actor.UserId == userId) manager.DisconnectPeer(peer);
    });

    /// <summary>
    /// Nothing to do, as OnConnectionRequest has already created the actor.
    /// </summary>
    private void OnPeerConnected(NetPeer peer) { }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not RelayActor actor) return;
        if (accounts.TryGetValue(actor.UserId, out var mine) && mine.Remove(actor) && mine.Count == 0) accounts.Remove(actor.UserId);
        lobby.Remove(actor);
        if (actor.Room is not null) LeaveRoom(actor, disconnected: true);
        actor.Presence?.Dispose();
        peer.Tag = null;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not RelayActor actor) return;
        var data = reader.GetRemainingBytesSpan();
        if (data.Length == 0 || data.Length > RelayWire.MaxPacketBytes)
        {
            Drop(actor, "size", "an empty or oversize packet", malformed: true);
            return;
        }
        if (!actor.Authenticated)
        {
            Drop(actor, "early", "a packet before the welcome", malformed: true);
            return;
        }
        if (!Handle(actor, (RelayOp)data[0], data, channel, out bool malformed))
            Drop(actor, "op" + data[0], $"a {(malformed ? "malformed" : "refused")} packet (op {data[0]})", malformed);
    }

    private void Drop(RelayActor actor, string reason, string what, bool malformed)
    {
        Interlocked.Increment(ref dropped);
        if (malformed && actor.Malformed(Environment.TickCount64, options.MalformedPacketWindowMs) > options.MaxMalformedPackets)
        {
            // Once is enough: the peer goes, and what it sends until it has gone is not counted again.
            if (actor.Peer.ConnectionState == ConnectionState.Connected)
            {
                log.LogWarning("Disconnected {Nick} ({User}): more than {Limit} malformed packets within {Window} ms.",
                    actor.NickName, actor.UserId, options.MaxMalformedPackets, options.MalformedPacketWindowMs);
                manager.DisconnectPeer(actor.Peer);
            }
            return;
        }
        if (actor.LoggedDrops.Add(reason))
            log.LogWarning("Dropped {What} from {Nick} ({User}); further ones are not logged.", what, actor.NickName, actor.UserId);
    }

    private void LogOnce(string key, Action write)
    {
        // Run keys this by exception type, so a different error of the same type is not logged
        // either.
        if (loggedOnce.Add(key)) write();
    }

    // The shared writer: one packet at a time, on the relay thread.
    private NetDataWriter Begin(RelayEvent e)
    {
        // Discards the previous packet, so it must have been sent or copied before this.
        writer.Reset();
        writer.Put((byte)e);
        return writer;
    }

    /// <summary>
    /// Leaves the writer's content in place, which lets SendToRoom send one packet to several
    /// players and OnRpc copy it afterwards.
    /// </summary>
    private void Send(RelayActor actor) => actor.Peer.Send(writer, RelayWire.ReliableChannel, DeliveryMethod.ReliableOrdered);

    private void SendToRoom(RelayRoom room, RelayActor? except = null)
    {
        foreach (var a in room.Actors) if (a != except) Send(a);
    }
}
