using LiteNetLib;
using Microsoft.Extensions.Logging;
using Racer.Server.Storage;
using Racer.Services.Realtime;

namespace Racer.Server.Relay;

// Rooms over several nodes: the other nodes' rooms in this lobby, a create placed on the node with the most free
// rooms, a join sent to the node that holds the room. Directory reads and writes run off the relay thread; their
// answers come back through the completions queue.
public sealed partial class RelayServer
{
    private readonly CancellationTokenSource stopRefresh = new();
    private readonly HashSet<string> claiming = new(StringComparer.Ordinal);
    private Task? refresh;
    private Task directoryWrites = Task.CompletedTask;
    private int writeFailing;
    private Dictionary<string, DirectoryRoom> remoteRooms = new(StringComparer.Ordinal);
    private IReadOnlyList<RelayNode> liveNodes = [];

    private async Task RefreshDirectoryAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(options.DirectoryRefreshMs));
        bool failing = false;
        try
        {
            do
            {
                try
                {
                    var listed = await directory.ListRoomsAsync();
                    var nodes = await directory.ListNodesAsync();
                    completions.Enqueue(() => ApplyDirectory(listed, nodes));
                    if (failing) log.LogInformation("The relay reads the shared room directory again.");
                    failing = false;
                }
                catch (Exception e)
                {
                    if (!failing) log.LogWarning(e, "The relay could not read the shared room directory; the lobby keeps what it last read.");
                    failing = true;
                }
            }
            while (await timer.WaitForNextTickAsync(stopRefresh.Token));
        }
        catch (OperationCanceledException) { }
    }

    // Tells the lobby which rooms of other nodes opened, changed or went since the last read.
    private void ApplyDirectory(IReadOnlyList<DirectoryRoom> listed, IReadOnlyList<RelayNode> nodes)
    {
        liveNodes = nodes;
        var next = new Dictionary<string, DirectoryRoom>(StringComparer.Ordinal);
        foreach (var r in listed)
            if (r.NodeId != node.Id && !rooms.ContainsKey(r.Name)) next[r.Name] = r;
        var changed = new List<(DirectoryRoom Room, bool Removed)>();
        foreach (var r in next.Values)
            if (!remoteRooms.TryGetValue(r.Name, out var old) || old != r) changed.Add((r, false));
        foreach (var old in remoteRooms.Values)
            if (!next.ContainsKey(old.Name)) changed.Add((old, true));
        remoteRooms = next;
        if (changed.Count == 0 || lobby.Count == 0) return;
        var list = Begin(RelayEvent.RoomList);
        list.Put((ushort)changed.Count);
        foreach (var (r, removed) in changed) PutRemoteRoom(r, removed);
        foreach (var a in lobby) Send(a);
    }

    private void PutRemoteRoom(DirectoryRoom room, bool removed)
    {
        writer.PutText(room.Name);
        writer.Put(room.Open);
        writer.Put(true);
        writer.Put(removed);
        writer.Put((byte)Math.Clamp(room.Players, 0, 255));
        writer.Put((byte)Math.Clamp(room.MaxPlayers, 0, 255));
        writer.PutTable(new Dictionary<string, object>(StringComparer.Ordinal) { ["scene"] = room.Scene, ["roomID"] = room.RoomNumber });
    }

    private DirectoryRoom Record(RelayRoom room) => new(room.Name, node.Id, room.Scene,
        room.Properties.GetValueOrDefault("roomID") as string ?? "", room.Actors.Count, room.MaxPlayers, room.Open);

    /// <summary>Queues a directory write after the ones before it, so a room's rows change in the order its room did.</summary>
    private void WriteDirectory(Func<Task> write)
    {
        if (!directory.Shared) return;
        directoryWrites = directoryWrites.ContinueWith(async _ =>
        {
            try
            {
                await write();
                if (Interlocked.Exchange(ref writeFailing, 0) == 1) log.LogInformation("The relay writes to the shared room directory again.");
            }
            catch (Exception e)
            {
                if (Interlocked.Exchange(ref writeFailing, 1) == 0) log.LogWarning(e, "The relay could not write to the shared room directory.");
            }
        }, TaskScheduler.Default).Unwrap();
    }

    private void Publish(RelayRoom room, bool removed)
    {
        if (!directory.Shared) return;
        if (removed) WriteDirectory(() => directory.RemoveRoomAsync(node.Id, room.Name));
        else
        {
            var record = Record(room);
            WriteDirectory(() => directory.UpdateRoomAsync(record));
        }
    }

    /// <summary>A live node with more free rooms than this one, when there is one: a new room goes there.</summary>
    private RelayNode? FreerNode()
    {
        int free = options.MaxRooms - rooms.Count - claiming.Count;
        RelayNode? best = null;
        foreach (var n in liveNodes)
            if (n.Id != node.Id && n.Port > 0 && n.FreeRooms > free && (best is null || n.FreeRooms > best.FreeRooms)) best = n;
        return best;
    }

    // The name is claimed in the directory before the room exists, so two nodes never both make it.
    private void ClaimAndCreate(RelayActor actor, string name, Dictionary<string, object> props)
    {
        claiming.Add(name);
        actor.AwaitingDirectory = true;
        var room = new RelayRoom(name, props);
        var record = Record(room) with { Players = 1 };
        _ = ClaimAsync(actor, room, record);
    }

    private async Task ClaimAsync(RelayActor actor, RelayRoom room, DirectoryRoom record)
    {
        bool? claimed = null;
        try { claimed = await directory.ClaimRoomAsync(record); }
        catch (Exception e) { log.LogWarning(e, "The relay could not claim room {Room} in the shared directory.", room.Name); }
        completions.Enqueue(() =>
        {
            claiming.Remove(room.Name);
            actor.AwaitingDirectory = false;
            bool here = actor.Peer.ConnectionState == ConnectionState.Connected && actor.Peer.Tag == actor;
            if (claimed == true && (!here || rooms.ContainsKey(room.Name)))
            {
                // The creator left meanwhile: the row goes again.
                WriteDirectory(() => directory.RemoveRoomAsync(node.Id, room.Name));
                claimed = false;
            }
            if (!here) return;
            if (claimed != true)
            {
                Begin(RelayEvent.CreateFailed).Put((byte)(claimed is null ? RelayFailure.Unavailable : RelayFailure.NameTaken));
                Send(actor);
                return;
            }
            rooms.Add(room.Name, room);
            Enter(actor, room);
        });
    }

    // A room this node does not hold: the directory says where it is, and the client is sent there.
    private void JoinElsewhere(RelayActor actor, string name, int hops)
    {
        if (!directory.Shared || hops >= RelayWire.MaxRedirects)
        {
            Begin(RelayEvent.JoinFailed).Put((byte)RelayFailure.NoSuchRoom);
            Send(actor);
            return;
        }
        actor.AwaitingDirectory = true;
        _ = FindAsync(actor, name);
    }

    private async Task FindAsync(RelayActor actor, string name)
    {
        DirectoryRoom? found = null;
        bool failed = false;
        try { found = await directory.FindRoomAsync(name); }
        catch (Exception e)
        {
            failed = true;
            log.LogWarning(e, "The relay could not look room {Room} up in the shared directory.", name);
        }
        completions.Enqueue(() =>
        {
            actor.AwaitingDirectory = false;
            if (actor.Peer.ConnectionState != ConnectionState.Connected || actor.Peer.Tag != actor || actor.Room is not null) return;
            var failure = failed ? RelayFailure.Unavailable
                : found is null || found.NodeId == node.Id || found.Port <= 0 ? RelayFailure.NoSuchRoom
                : !found.Open ? RelayFailure.RoomClosed
                : found.Players >= found.MaxPlayers ? RelayFailure.RoomFull
                : RelayFailure.None;
            if (failure != RelayFailure.None)
            {
                Begin(RelayEvent.JoinFailed).Put((byte)failure);
                Send(actor);
                return;
            }
            Redirect(actor, found!.Host, found.Port, found.Name);
        });
    }

    /// <summary>An open room with a free place on another live node, for a quick match this node cannot serve.</summary>
    private DirectoryRoom? RemoteOpenRoom()
    {
        foreach (var r in remoteRooms.Values)
            if (r.Listed) return r;
        return null;
    }

    /// <summary>Sends the client to another node for the room; it connects there with its session token and asks again.</summary>
    private void Redirect(RelayActor actor, string host, int port, string room)
    {
        var w = Begin(RelayEvent.Redirect);
        w.PutText(host);
        w.Put(port);
        w.PutText(room);
        Send(actor);
    }
}
