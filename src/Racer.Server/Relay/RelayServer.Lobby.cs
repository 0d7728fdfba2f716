/*
 * Parses each client packet into a call on the matching room or race handler, and keeps clients in
 * the lobby informed of the rooms they can see. Handle is the way in: transforms go straight to
 * OnTransform, while other operations are read through a WireReader. JoinLobby sends a snapshot of
 * this node's rooms and the remote ones last read from the directory; RoomChanged then sends
 * single local changes, and ApplyDirectory the remote ones. They share one writer, so a message
 * must be sent before the next is begun.
 */
using Racer.Services.Realtime;

namespace Racer.Server.Relay;

// The default lobby and its room list.
public sealed partial class RelayServer
{
    /// <summary>
    /// PutRemoteRoom writes the same two keys, so entries look alike whichever node holds the room.
    /// </summary>
    private static readonly string[] ListedProperties = ["scene", "roomID"];

    /// <remarks>
    /// <paramref name="malformed"/> tells a packet that does not parse (unknown op, wrong channel or length, bytes left
    /// over or missing) from a well-formed one the relay refused; only the first counts against the sender's limit.
    /// </remarks>
    private bool Handle(RelayActor actor, RelayOp op, ReadOnlySpan<byte> data, byte channel, out bool malformed)
    {
        if (op == RelayOp.Transform)
        {
            malformed = channel != RelayWire.TransformChannel || data.Length != RelayWire.TransformPacketBytes;
            return !malformed && OnTransform(actor, data);
        }
        malformed = channel != RelayWire.ReliableChannel || !Enum.IsDefined(op);
        if (malformed) return false;
        var r = new WireReader(data[1..]);
        // Handlers that parse for themselves take the reader by ref, so the check after the switch
        // sees how far they read.
        bool handled = op switch
        {
            RelayOp.JoinLobby => r.AtEnd && JoinLobby(actor),
            RelayOp.LeaveLobby => r.AtEnd && LeaveLobby(actor),
            RelayOp.CreateRoom => CreateRoom(actor, ref r),
            RelayOp.JoinRoom => r.TryString(RelayWire.MaxNameLength, out var name) && r.TryByte(out var hops) && r.AtEnd && JoinRoom(actor, name, hops),
            RelayOp.JoinRandomRoom => r.AtEnd && JoinRandomRoom(actor),
            RelayOp.LeaveRoom => r.AtEnd && actor.Room is not null && LeaveRoom(actor, disconnected: false),
            RelayOp.SetPlayerProperties => r.TryTable(out var t) && r.AtEnd && SetPlayerProperties(actor, t),
            RelayOp.SetRoomProperties => r.TryTable(out var t) && r.AtEnd && SetRoomProperties(actor, t),
            RelayOp.Rpc => OnRpc(actor, ref r),
            RelayOp.Spawn => OnSpawn(actor, ref r),
            RelayOp.LoadScene => r.TryString(RelayWire.MaxNameLength, out var scene) && r.AtEnd && LoadScene(actor, scene),
            RelayOp.Kick => r.TryInt(out var target) && r.AtEnd && Kick(actor, target),
            RelayOp.Rematch => r.AtEnd && AskRematch(actor),
            _ => false,
        };
        // JoinLobby with a spare byte leaves the reader short of the end and is malformed;
        // JoinLobby sent from inside a room is read fully and merely refused.
        malformed = !handled && !r.AtEnd;
        return handled;
    }

    private bool JoinLobby(RelayActor actor)
    {
        if (actor.Room is not null) return false;
        // Joining again adds no second entry but still sends a fresh list.
        if (!lobby.Contains(actor)) lobby.Add(actor);
        actor.InLobby = true;
        Begin(RelayEvent.JoinedLobby);
        Send(actor);
        // A newcomer gets every listed room at once; later updates carry only the rooms that changed.
        var list = Begin(RelayEvent.RoomList);
        int countAt = list.Length;
        // Holds the place of the count, which is unknown until closed, hidden and over-limit rooms
        // are left out.
        list.Put((ushort)0);
        int count = 0;
        foreach (var room in rooms.Values)
        {
            if (!room.Open || !room.Visible) continue;
            if (list.Length > RelayWire.MaxPacketBytes * 32) break;
            PutRoom(room, removed: false);
            count++;
        }
        foreach (var room in remoteRooms.Values)
        {
            if (!room.Open) continue;
            if (list.Length > RelayWire.MaxPacketBytes * 32) break;
            PutRemoteRoom(room, removed: false);
            count++;
        }
        var end = list.Length;
        list.SetPosition(countAt);
        list.Put((ushort)count);
        // Writing the count leaves the position just after it; without moving back to the end, the
        // packet would lose its room entries.
        list.SetPosition(end);
        Send(actor);
        return true;
    }

    private bool LeaveLobby(RelayActor actor)
    {
        if (!actor.InLobby) return true;
        actor.InLobby = false;
        lobby.Remove(actor);
        Begin(RelayEvent.LeftLobby);
        Send(actor);
        return true;
    }

    /// <summary>
    /// Field order must match PutRemoteRoom, since both fill the same RoomList event.
    /// </summary>
    private void PutRoom(RelayRoom room, bool removed)
    {
        writer.PutText(room.Name);
        writer.Put(room.Open);
        writer.Put(room.Visible);
        writer.Put(removed);
        writer.Put((byte)room.Actors.Count);
        writer.Put((byte)room.MaxPlayers);
        var listed = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in ListedProperties)
            if (room.Properties.TryGetValue(key, out var v)) listed[key] = v;
        writer.PutTable(listed);
    }

    /// <summary>Tells the lobby that one room was opened, filled, closed or removed.</summary>
    private void RoomChanged(RelayRoom room, bool removed = false)
    {
        // Comes before the empty-lobby return because other nodes need the change even when nobody
        // waits here.
        Publish(room, removed);
        if (lobby.Count == 0) return;
        Begin(RelayEvent.RoomList).Put((ushort)1);
        PutRoom(room, removed);
        foreach (var a in lobby) Send(a);
    }
}
