/*
 * Turns each packet from the connected relay into changes of the client's state and then into
 * events for the game. OnReceive runs inside Poll, takes the first byte as the event and gives the
 * rest to Dispatch, which parses the fields and updates the room, the state and the pending join
 * before it raises the event. While a scene loads, Hold queues what concerns the room's objects
 * until SceneLoaded runs it. A packet that fails to parse raises only a counter, and the
 * connection goes on.
 */
using LiteNetLib;

namespace Racer.Services.Realtime;

// What the relay tells the client. A packet that does not parse is dropped; the relay speaks this layout.
public sealed partial class RelayClient
{
    /// <summary>Packets from the relay that did not parse.</summary>
    public int MalformedPackets { get; private set; }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // A redirect replaces server while the old node's connection is still closing, so late
        // packets from that node are ignored here and not counted as malformed.
        if (peer != server) return;
        var data = reader.GetRemainingBytesSpan();
        // An empty packet has no event byte and counts as malformed. The library recycles the
        // packet after this callback, so whatever a held action needs must be parsed out of the
        // span first.
        if (data.Length == 0 || !Dispatch((RelayEvent)data[0], new WireReader(data[1..]))) MalformedPackets++;
    }

    /// <summary>
    /// False means that a field did not parse, the event is unknown, or it needs a room or player
    /// the client does not have.
    /// </summary>
    private bool Dispatch(RelayEvent e, WireReader r)
    {
        switch (e)
        {
            case RelayEvent.Transform:
            {
                if (!r.TryInt(out var id) || !r.TryUShort(out var seq) || !r.TryVector3(out var pos) || !r.TryQuaternion(out var rot)
                    || !r.TryVector3(out var vel)) return false;
                // Poses that arrive during a scene load are dropped, not held like calls and
                // spawns, as later poses supersede them; the packet still counts as read.
                if (!IsLoadingScene) TransformReceived?.Invoke(new TransformState(id, seq, pos, rot, vel));
                return true;
            }
            case RelayEvent.Welcome:
            {
                if (!r.TryString(RelayWire.MaxTextLength, out var nick)) return false;
                // SendReliable sends nothing while NickName is empty, so this must come before
                // ResumePending and before Connected handlers make requests.
                NickName = nick;
                // The back-off restarts at the welcome, not at the bare connection, so a relay
                // that connects without welcoming still uses up the attempts.
                reconnectAttempt = 0;
                if (pending is { Redirected: true })
                {
                    // A move to the room's node, not a new login: the game goes on waiting for its room.
                    State = RelayClientState.Joining;
                    ResumePending();
                    return true;
                }
                State = RelayClientState.ConnectedToMaster;
                Connected?.Invoke();
                return true;
            }
            case RelayEvent.JoinedLobby:
                State = RelayClientState.JoinedLobby;
                JoinedLobby?.Invoke();
                return true;
            case RelayEvent.LeftLobby:
                // Only the lobby state falls back: a join already under way keeps Joining.
                if (State == RelayClientState.JoinedLobby) State = RelayClientState.ConnectedToMaster;
                LeftLobby?.Invoke();
                return true;
            case RelayEvent.RoomList: return ReadRoomList(ref r);
            case RelayEvent.Redirect: return ReadRedirect(ref r);
            case RelayEvent.JoinedRoom: return ReadJoinedRoom(ref r);
            case RelayEvent.JoinFailed:
            case RelayEvent.CreateFailed:
            {
                if (!r.TryByte(out var code)) return false;
                // Cleared before the event, so that a handler which at once asks for another room
                // does not lose its new request.
                pending = null;
                if (State == RelayClientState.Joining) State = RelayClientState.ConnectedToMaster;
                (e == RelayEvent.JoinFailed ? JoinFailed : CreateFailed)?.Invoke((RelayFailure)code);
                return true;
            }
            case RelayEvent.LeftRoom:
                Room = null;
                ActorNumber = 0;
                IsLoadingScene = false;
                // Held actions belong to the room just left and must not run in the next one.
                held.Clear();
                LocalProperties["Ready"] = false;
                State = RelayClientState.ConnectedToMaster;
                LeftRoom?.Invoke();
                return true;
            case RelayEvent.PlayerEntered:
            {
                if (!ReadPlayer(ref r, out var p) || Room is null) return false;
                Room.Players.Add(p);
                PlayerEntered?.Invoke(p);
                return true;
            }
            case RelayEvent.PlayerLeft:
            {
                if (!r.TryInt(out var number) || Room?.Find(number) is not { } p) return false;
                // The player list changes at once even during a scene load; only the event waits,
                // so its handler gets the removed player from the closure.
                Room.Players.Remove(p);
                Room.RematchAsked.Remove(number);
                Hold(() => PlayerLeft?.Invoke(p));
                return true;
            }
            case RelayEvent.PlayerProperties:
            {
                if (!r.TryInt(out var number) || !r.TryTable(out var changes) || Room?.Find(number) is not { } p) return false;
                // Changes are merged: keys the packet does not name keep their values.
                foreach (var (k, v) in changes) p.Properties[k] = v;
                PlayerPropertiesChanged?.Invoke(p, changes);
                return true;
            }
            case RelayEvent.RoomProperties:
            {
                if (!r.TryTable(out var changes) || Room is null) return false;
                foreach (var (k, v) in changes) Room.Properties[k] = v;
                RoomPropertiesChanged?.Invoke(changes);
                return true;
            }
            case RelayEvent.MasterChanged:
            {
                if (!r.TryInt(out var master) || Room is null) return false;
                // Set before the event, so IsMasterClient is already right inside its handlers.
                Room.MasterActor = master;
                MasterChanged?.Invoke(master);
                return true;
            }
            case RelayEvent.Rpc: return ReadCall(ref r);
            case RelayEvent.Spawned:
            {
                if (!r.TryInt(out var owner) || !r.TryInt(out var id) || !r.TryString(RelayWire.MaxResourceLength, out var res)
                    || !r.TryVector3(out var pos) || !r.TryQuaternion(out var rot) || !r.TryByte(out var group)) return false;
                var spawn = new RelaySpawn(owner, id, res, pos, rot, group);
                Hold(() => Spawned?.Invoke(spawn));
                return true;
            }
            case RelayEvent.Despawned:
            {
                if (!r.TryInt(out var id)) return false;
                Hold(() => Despawned?.Invoke(id));
                return true;
            }
            case RelayEvent.LoadScene:
            {
                if (!r.TryString(RelayWire.MaxNameLength, out var scene)) return false;
                Room?.RematchAsked.Clear();
                // Set before the event: a handler may call SceneLoaded straight away, and setting
                // the flag afterwards would leave the client holding actions.
                IsLoadingScene = true;
                SceneLoadRequested?.Invoke(scene);
                return true;
            }
            case RelayEvent.RematchAsked:
            {
                if (!r.TryInt(out var number) || Room?.Find(number) is null) return false;
                Room.RematchAsked.Add(number);
                RematchAsked?.Invoke(number);
                return true;
            }
            case RelayEvent.RaceResult:
            {
                if (!r.TryBool(out var won) || !r.TryInt(out var wins) || !r.TryInt(out var losses)) return false;
                RaceResult?.Invoke(won, wins, losses);
                return true;
            }
            default: return false;
        }
    }

    // While the room's scene loads, what concerns its objects waits for SceneLoaded.
    private void Hold(Action action)
    {
        // One queue keeps arrival order across calls, spawns, despawns and departures, so a spawn
        // held before its despawn also runs before it.
        if (IsLoadingScene) held.Enqueue(action);
        else action();
    }

    private bool ReadCall(ref WireReader r)
    {
        // The argument count is checked against the limit before the array is allocated, and one
        // unreadable argument drops the whole call.
        if (!r.TryInt(out var sender) || !r.TryInt(out var view) || !r.TryString(RelayWire.MaxNameLength, out var name)
            || !r.TryByte(out var argc) || argc > RelayWire.MaxRpcArguments) return false;
        var args = new object[argc];
        for (int i = 0; i < argc; i++)
            if (!r.TryValue(out args[i])) return false;
        var call = new RelayCall(sender, view, name, args);
        Hold(() => CallReceived?.Invoke(call));
        return true;
    }

    private bool ReadRoomList(ref WireReader r)
    {
        if (!r.TryUShort(out var count)) return false;
        var list = new List<RelayRoomInfo>(count);
        for (int i = 0; i < count; i++)
        {
            if (!r.TryString(RelayWire.MaxNameLength, out var name) || !r.TryBool(out var open) || !r.TryBool(out var visible)
                || !r.TryBool(out var removed) || !r.TryByte(out var players) || !r.TryByte(out var max) || !r.TryTable(out var props)) return false;
            list.Add(new RelayRoomInfo(name, open, visible, removed, players, max, props));
        }
        // Raised only once each row has parsed, so handlers never get part of a list.
        RoomListUpdated?.Invoke(list);
        return true;
    }

    private bool ReadJoinedRoom(ref WireReader r)
    {
        if (!r.TryInt(out var actor) || !r.TryString(RelayWire.MaxNameLength, out var name) || !r.TryInt(out var master)
            || !r.TryTable(out var props) || !r.TryByte(out var count)) return false;
        var room = new RelayRoomState(name, master, props);
        // Must precede the player loop, as ReadPlayer compares each number with ActorNumber to
        // mark the local player.
        ActorNumber = actor;
        // View ids are numbered from the actor number, so each join starts the count again.
        nextView = 1;
        for (int i = 0; i < count; i++)
        {
            if (!ReadPlayer(ref r, out var p)) return false;
            room.Players.Add(p);
        }
        // Assigned only after the whole player list is read, so Room never shows a half-filled
        // room.
        Room = room;
        pending = null;
        State = RelayClientState.Joined;
        // Readiness does not carry over from an earlier room; this changes the local copy and
        // sends nothing.
        LocalProperties["Ready"] = false;
        JoinedRoom?.Invoke();
        return true;
    }

    private bool ReadPlayer(ref WireReader r, out RelayPlayer player)
    {
        // Callers may use the player only when the answer is true; otherwise it is null.
        player = null!;
        if (!r.TryInt(out var number) || !r.TryString(RelayWire.MaxTextLength, out var nick) || !r.TryTable(out var props)) return false;
        player = new RelayPlayer(number, nick, props, number == ActorNumber);
        return true;
    }
}
