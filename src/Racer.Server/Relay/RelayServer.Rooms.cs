/*
 * Runs a player's way into a room, the property changes while in it, and the way out. CreateRoom,
 * JoinRoom and JoinRandomRoom check the request, then call Enter, or hand the player on when a
 * shared directory points to another node. LeaveRoom undoes Enter and also serves kicks and
 * disconnects. Handlers return false to refuse a request without a reply; a failure the client is
 * told of goes out as an event and returns true. Rooms, lobby and the one packet writer belong to
 * the relay thread, so call these methods only there.
 */
using Racer.Services.Realtime;

namespace Racer.Server.Relay;

// Rooms: creating, joining, leaving, properties, the master client and kicks.
public sealed partial class RelayServer
{
    /// <summary>
    /// An instance of Random is not thread-safe, so draw from it only on the relay thread.
    /// </summary>
    private static readonly Random RoomIds = new();

    private bool CreateRoom(RelayActor actor, ref WireReader r)
    {
        if (!r.TryString(RelayWire.MaxNameLength, out var name) || !r.TryTable(out var props) || !r.TryByte(out var hops) || !r.AtEnd) return false;
        // The first matching case is the one reported. Names in claiming count as taken and
        // towards the limit: with MaxRooms 10, nine rooms and one claim already give RoomFull.
        var failure = actor.Room is not null || actor.AwaitingDirectory ? RelayFailure.AlreadyInRoom
            : !ValidRoomName(name) ? RelayFailure.BadName
            : rooms.ContainsKey(name) || claiming.Contains(name) || remoteRooms.ContainsKey(name) ? RelayFailure.NameTaken
            : !IsRaceScene(props.GetValueOrDefault("scene") as string) ? RelayFailure.BadScene
            : rooms.Count + claiming.Count >= options.MaxRooms ? RelayFailure.RoomFull
            : RelayFailure.None;
        if (failure != RelayFailure.None)
        {
            Begin(RelayEvent.CreateFailed).Put((byte)failure);
            Send(actor);
            return true;
        }
        // A minimum distance outside its range is no option at all: the room races with none.
        if (props.TryGetValue(RelayWire.MinDistanceProperty, out var min) && !RelayWire.ValidMinDistance(min)) props.Remove(RelayWire.MinDistanceProperty);
        // Keeps a number of one to four ASCII digits, so "0042" stays; "12a", "12345", a
        // non-string or a missing one is replaced by a draw from 0 to 9999, written without
        // leading zeros.
        if (props.GetValueOrDefault("roomID") is not string id || id.Length is 0 or > 4 || !id.All(char.IsAsciiDigit))
            props["roomID"] = RoomIds.Next(0, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (directory.Shared)
        {
            // A client sent here by another node creates here; one asking first is sent on when another node is freer.
            if (hops == 0 && FreerNode() is { } freer) Redirect(actor, freer.Host, freer.Port, name);
            else ClaimAndCreate(actor, name, props);
            return true;
        }
        var room = new RelayRoom(name, props);
        // Add throws on a duplicate key; the NameTaken check above rules that out.
        rooms.Add(name, room);
        Enter(actor, room);
        return true;
    }

    private static bool ValidRoomName(string name) => name.Length is > 0 and <= RelayWire.MaxNameLength && !name.Any(char.IsControl);

    /// <summary>
    /// Compares exactly, case included. Callers cast with "as string", so a property of another
    /// type arrives as null and is no race scene.
    /// </summary>
    public bool IsRaceScene(string? scene) => scene is not null && Array.IndexOf(options.RaceScenes, scene) >= 0;

    /// <summary>
    /// A room held here wins; the directory is asked only for a name unknown here, and only for a
    /// player who is free to join.
    /// </summary>
    private bool JoinRoom(RelayActor actor, string name, int hops)
    {
        rooms.TryGetValue(name, out var room);
        if (room is null && actor.Room is null && !actor.AwaitingDirectory && directory.Shared)
        {
            JoinElsewhere(actor, name, hops);
            return true;
        }
        var failure = actor.Room is not null || actor.AwaitingDirectory ? RelayFailure.AlreadyInRoom
            : room is null ? RelayFailure.NoSuchRoom
            : !room.Open ? RelayFailure.RoomClosed
            : room.IsFull ? RelayFailure.RoomFull
            : RelayFailure.None;
        if (failure != RelayFailure.None)
        {
            Begin(RelayEvent.JoinFailed).Put((byte)failure);
            Send(actor);
            return true;
        }
        // Room cannot be null here, since that case became NoSuchRoom above.
        Enter(actor, room!);
        return true;
    }

    /// <summary>
    /// Nothing is drawn by chance: the player gets the first open, visible room with a free place,
    /// and one on another node only when none here fits.
    /// </summary>
    private bool JoinRandomRoom(RelayActor actor)
    {
        bool free = actor.Room is null && !actor.AwaitingDirectory;
        if (free)
        {
            foreach (var room in rooms.Values)
            {
                if (!room.Open || !room.Visible || room.IsFull) continue;
                Enter(actor, room);
                return true;
            }
            if (RemoteOpenRoom() is { } elsewhere)
            {
                Redirect(actor, elsewhere.Host, elsewhere.Port, elsewhere.Name);
                return true;
            }
        }
        Begin(RelayEvent.JoinFailed).Put((byte)(free ? RelayFailure.NoOpenRoom : RelayFailure.AlreadyInRoom));
        Send(actor);
        return true;
    }

    /// <summary>
    /// Checks nothing itself: the caller must have made sure that the player is in no room and that
    /// this one has a place.
    /// </summary>
    private void Enter(RelayActor actor, RelayRoom room)
    {
        if (actor.InLobby)
        {
            actor.InLobby = false;
            lobby.Remove(actor);
        }
        actor.Room = room;
        // The number only counts up, so a newcomer does not inherit views, buffered calls or a
        // rematch vote kept under a leaver's number.
        actor.ActorNumber = room.NextActorNumber++;
        actor.Properties["Ready"] = false;
        room.Actors.Add(actor);
        // Zero means no master yet, so the first player to enter becomes host.
        if (room.MasterActor == 0) room.MasterActor = actor.ActorNumber;

        // The newcomer is already in Actors, so the list it receives includes itself.
        var w = Begin(RelayEvent.JoinedRoom);
        w.Put(actor.ActorNumber);
        w.PutText(room.Name);
        w.Put(room.MasterActor);
        w.PutTable(room.Properties);
        w.Put((byte)room.Actors.Count);
        foreach (var a in room.Actors) PutPlayer(a);
        Send(actor);

        Begin(RelayEvent.PlayerEntered);
        PutPlayer(actor);
        SendToRoom(room, except: actor);

        // Sent after JoinedRoom on the same ordered channel, so the client knows the room before
        // its objects, and the objects before the buffered calls.
        foreach (var view in room.Views.Values)
        {
            PutSpawned(view);
            Send(actor);
        }
        foreach (var (_, packet) in room.Buffered) actor.Peer.Send(packet, RelayWire.ReliableChannel, LiteNetLib.DeliveryMethod.ReliableOrdered);
        RoomChanged(room);
    }

    /// <summary>
    /// Appends to the packet in progress, so Begin must come first.
    /// </summary>
    private void PutPlayer(RelayActor a)
    {
        writer.Put(a.ActorNumber);
        writer.PutText(a.NickName);
        writer.PutTable(a.Properties);
    }

    /// <summary>
    /// The player must be in a room. With disconnected true only the reply to the leaver is
    /// skipped; the others are told either way.
    /// </summary>
    private bool LeaveRoom(RelayActor actor, bool disconnected)
    {
        var room = actor.Room!;
        // Leaving a race that is under way loses it, and the other player wins.
        if (room.RaceStarted && !room.RaceDecided && room.Other(actor) is { } stayer) Decide(room, stayer, actor, "left the race");

        // From here on SendToRoom no longer reaches the leaver, so the despawns below go to those
        // who stay.
        room.Actors.Remove(actor);
        room.Rematch.Remove(actor.ActorNumber);
        room.Buffered.RemoveAll(b => b.Sender == actor.ActorNumber);
        // Copied to a list because the loop removes from Views.
        var gone = room.Views.Values.Where(v => v.Owner == actor.ActorNumber).Select(v => v.ViewId).ToList();
        foreach (var id in gone)
        {
            room.Views.Remove(id);
            Begin(RelayEvent.Despawned).Put(id);
            SendToRoom(room);
        }
        // Kept because the actor's own number is cleared before PlayerLeft and the master check
        // need it.
        int number = actor.ActorNumber;
        actor.Room = null;
        actor.ActorNumber = 0;
        actor.Properties["Ready"] = false;
        if (!disconnected)
        {
            Begin(RelayEvent.LeftRoom);
            Send(actor);
        }

        if (room.Actors.Count == 0)
        {
            rooms.Remove(room.Name);
            RoomChanged(room, removed: true);
            return true;
        }
        Begin(RelayEvent.PlayerLeft).Put(number);
        SendToRoom(room);
        if (room.MasterActor == number)
        {
            // Enter appends, so the first actor is the one longest in the room.
            room.MasterActor = room.Actors[0].ActorNumber;
            Begin(RelayEvent.MasterChanged).Put(room.MasterActor);
            SendToRoom(room);
        }
        RoomChanged(room);
        return true;
    }

    private bool SetPlayerProperties(RelayActor actor, Dictionary<string, object> changes)
    {
        // Only new keys add to the count: three stored, with one of them changed and two added,
        // makes five. The checks precede the first write, so a refused change leaves nothing half
        // applied.
        if (actor.Properties.Count + changes.Keys.Count(k => !actor.Properties.ContainsKey(k)) > RelayWire.MaxProperties) return false;
        // Ready is what starts a race; it is a plain flag and frozen once the race runs.
        if (changes.TryGetValue("Ready", out var ready) && (ready is not bool || actor.Room is { RaceStarted: true })) return false;
        foreach (var (k, v) in changes) actor.Properties[k] = v;
        // Outside a room the values are just stored; Enter sends them along later.
        if (actor.Room is { } room)
        {
            var w = Begin(RelayEvent.PlayerProperties);
            w.Put(actor.ActorNumber);
            w.PutTable(changes);
            SendToRoom(room);
        }
        return true;
    }

    private bool SetRoomProperties(RelayActor actor, Dictionary<string, object> changes)
    {
        if (actor.Room is not { } room) return false;
        if (room.Properties.Count + changes.Keys.Count(k => !room.Properties.ContainsKey(k)) > RelayWire.MaxProperties) return false;
        // The map and the number are the host's, fixed once the race runs, and the map must be a race map.
        if (changes.ContainsKey("scene") || changes.ContainsKey("roomID"))
        {
            if (actor.ActorNumber != room.MasterActor || room.RaceStarted) return false;
            if (changes.TryGetValue("scene", out var scene) && !IsRaceScene(scene as string)) return false;
            if (changes.TryGetValue("roomID", out var id) && id is not string) return false;
        }
        if (changes.TryGetValue("bots", out var bots) && (bots is not bool || room.RaceStarted)) return false;
        if (changes.TryGetValue(RelayWire.MinDistanceProperty, out var min)
            && (actor.ActorNumber != room.MasterActor || room.RaceStarted || !RelayWire.ValidMinDistance(min))) return false;
        // Reached only when each check has passed, so a change is applied whole or not at all.
        foreach (var (k, v) in changes) room.Properties[k] = v;
        Begin(RelayEvent.RoomProperties).PutTable(changes);
        SendToRoom(room);
        if (changes.ContainsKey("scene") || changes.ContainsKey("roomID")) RoomChanged(room);
        return true;
    }

    private bool Kick(RelayActor actor, int target)
    {
        // Only the host kicks, never itself, and never once the race runs (that would hand it the win).
        if (actor.Room is not { } room || room.MasterActor != actor.ActorNumber || target == actor.ActorNumber || room.RaceStarted) return false;
        // The target may have left while the request was on its way, so this is no refusal.
        if (room.Find(target) is not { } kicked) return true;
        // The kicked player gets LeftRoom and stays connected.
        LeaveRoom(kicked, disconnected: false);
        return true;
    }
}
