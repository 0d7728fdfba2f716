using Racer.Services.Realtime;

namespace Racer.Server.Relay;

// Inside a room: remote calls, spawned objects, transforms, the scene load and the race's result.
public sealed partial class RelayServer
{
    /// <summary>
    /// One list reused for the call in hand: OnRpc fills it and SendRpc writes it out. Decide and
    /// ClaimPracticeWin overwrite it with the winning car's id, so arguments needed after those
    /// calls must be copied out first.
    /// </summary>
    private readonly List<object> rpcArguments = new(RelayWire.MaxRpcArguments);

    /// <summary>
    /// Kicks and win claims return from the switch, so the client's own call is not relayed; other
    /// names fall through to SendRpc, with the target narrowed for some.
    /// </summary>
    private bool OnRpc(RelayActor actor, ref WireReader r)
    {
        if (!r.TryInt(out var viewId) || !r.TryString(RelayWire.MaxNameLength, out var name) || name.Length == 0
            || !r.TryByte(out var targetByte) || targetByte > (byte)RelayTarget.Others || !r.TryBool(out var buffered)
            || !r.TryByte(out var argc) || argc > RelayWire.MaxRpcArguments) return false;
        rpcArguments.Clear();
        for (int i = 0; i < argc; i++)
        {
            if (!r.TryValue(out var arg)) return false;
            rpcArguments.Add(arg);
        }
        // Bytes left over after the last argument refuse the whole call, as does a sender without
        // a room.
        if (!r.AtEnd || actor.Room is not { } room) return false;
        var target = (RelayTarget)targetByte;
        // A call must be aimed at a view the sender owns or at one of the two shared ids, so a
        // player cannot make calls on the other player's objects.
        bool ownView = room.Views.TryGetValue(viewId, out var view) && view.Owner == actor.ActorNumber;
        if (viewId != RelayWire.LobbyViewId && viewId != RelayWire.HandlerViewId && !ownView) return false;

        switch (name)
        {
            case RelayWire.KickRpc:
                return rpcArguments is [int kicked] && Kick(actor, kicked);
            case RelayWire.WonRpc:
                return rpcArguments is [int car] && ClaimWin(actor, room, car);
            case RelayWire.SpawnedRpc:
                // The announced id must be the sender's own race car. With no car yet, CarOf gives
                // null, which differs from every number, so the call is refused.
                if (rpcArguments is not [int spawned] || room.CarOf(actor.ActorNumber)?.ViewId != spawned) return false;
                target = RelayTarget.Others;
                break;
            case RelayWire.EnableTrafficRpc:
            case RelayWire.DisableTrafficRpc:
                // Only the sender's own traffic, never the other player's car; a toggle is never replayed later.
                if (rpcArguments is not [int traffic] || !room.Views.TryGetValue(traffic, out var t)
                    || t.Owner != actor.ActorNumber || !t.IsTrafficCar) return false;
                target = RelayTarget.Others;
                buffered = false;
                break;
        }
        // Only the target All sends the call back to its sender as well.
        SendRpc(room, actor.ActorNumber, viewId, name, target == RelayTarget.All ? null : actor);
        if (buffered)
        {
            // CopyData takes the packet SendRpc has just left in the writer, so this must run
            // before the next Begin. Storing the sender's number lets LeaveRoom delete the call
            // again, and Enter replays it to later players.
            if (room.Buffered.Count >= options.MaxBufferedCalls) return false;
            room.Buffered.Add((actor.ActorNumber, writer.CopyData()));
        }
        return true;
    }

    // Writes the call from rpcArguments and sends it to the room.
    private void SendRpc(RelayRoom room, int sender, int viewId, string name, RelayActor? except)
    {
        // The sender's number comes from the relay and not from the packet, so a client cannot
        // speak as someone else. The relay passes 0 for calls of its own.
        var w = Begin(RelayEvent.Rpc);
        w.Put(sender);
        w.Put(viewId);
        w.PutText(name);
        w.Put((byte)rpcArguments.Count);
        foreach (var a in rpcArguments) w.PutValue(a);
        SendToRoom(room, except);
    }

    private bool OnSpawn(RelayActor actor, ref WireReader r)
    {
        if (!r.TryInt(out var viewId) || !r.TryString(RelayWire.MaxResourceLength, out var resource) || resource.Length == 0
            || !r.TryVector3(out var position) || !r.TryQuaternion(out var rotation) || !r.TryByte(out var group) || !r.AtEnd) return false;
        if (actor.Room is not { } room || !RelayWire.IsOwnView(actor.ActorNumber, viewId) || room.Views.ContainsKey(viewId)) return false;
        if (room.ViewCount(actor.ActorNumber) >= options.MaxViewsPerPlayer) return false;
        var view = new NetworkedView(viewId, actor.ActorNumber, resource, position, rotation, group);
        // One race car each, and only in a race, on the road at the start.
        if (view.IsPlayerCar && (!room.RaceStarted || room.CarOf(actor.ActorNumber) is not null)) return false;
        if (view.IsPlayerCar && !StartTrack(view, position)) return false;
        // The bot is the host's, in its practice race, and there is one.
        if (view.IsBotCar && (!room.Practice || room.BotCar is not null)) return false;
        room.Views.Add(viewId, view);
        PutSpawned(view);
        SendToRoom(room, except: actor);
        return true;
    }

    /// <summary>
    /// Only writes the packet; the caller sends it. OnSpawn uses it for a new object and Enter for
    /// existing ones, where the position is the last one OnTransform recorded and not the spawn
    /// point.
    /// </summary>
    private void PutSpawned(NetworkedView v)
    {
        var w = Begin(RelayEvent.Spawned);
        w.Put(v.Owner);
        w.Put(v.ViewId);
        w.PutText(v.Resource);
        w.PutVector(v.Position);
        w.PutRotation(v.Rotation);
        w.Put(v.Group);
    }

    // The hot path: checked, recorded and passed on without allocating.
    private bool OnTransform(RelayActor actor, ReadOnlySpan<byte> data)
    {
        if (data.Length != RelayWire.TransformPacketBytes || actor.Room is not { } room) return false;
        var r = new WireReader(data[1..]);
        if (!r.TryInt(out var viewId) || !r.TryUShort(out var sequence) || !r.TryVector3(out var position)
            || !r.TryQuaternion(out var rotation) || !r.TryVector3(out var velocity)) return false;
        if (!room.Views.TryGetValue(viewId, out var view) || view.Owner != actor.ActorNumber) return false;
        if (view.HasSequence && !RelayWire.IsNewer(sequence, view.Sequence)) return false;
        if (view.Track is { } track && track.Check(position, velocity, Now, view.Limits) is var verdict && verdict != PoseVerdict.Accepted)
        {
            RefusePose(actor, room, track, verdict);
            return true;
        }
        view.Sequence = sequence;
        view.HasSequence = true;
        view.Position = position;
        view.Rotation = rotation;
        data.CopyTo(forward);
        forward[0] = (byte)RelayEvent.Transform;
        var packet = new ReadOnlySpan<byte>(forward, 0, data.Length);
        foreach (var a in room.Actors)
        {
            if (a == actor) continue;
            a.Peer.Send(packet, RelayWire.TransformChannel, LiteNetLib.DeliveryMethod.Sequenced);
            Interlocked.Increment(ref forwarded);
        }
        return true;
    }

    private double Now => time.GetTimestamp() / (double)time.TimestampFrequency;

    // A race car's limits come from the car it is built from; one the content does not know gets the fastest car's.
    private bool StartTrack(NetworkedView car, System.Numerics.Vector3 position)
    {
        var envelope = rules.CarByTemplate(car.Resource[RelayWire.PlayerCarFolder.Length..]);
        car.Limits = new PoseLimits(envelope?.FastestAt(Racer.Rules.CarEnvelope.MaxLevel) ?? rules.FastestCar, rules.Race.HalfWidth);
        if (!float.IsFinite(position.Z) || MathF.Abs(position.Z) > options.StartArea) return false;
        car.Track = new PoseTrack(position, Now);
        return car.Track.Check(position, System.Numerics.Vector3.Zero, Now, car.Limits) == PoseVerdict.Accepted;
    }

    // The pose goes nowhere and counts against its sender; past the limit the sender loses a race still open.
    private void RefusePose(RelayActor actor, RelayRoom room, PoseTrack track, PoseVerdict verdict)
    {
        Interlocked.Increment(ref refusedPoses);
        if (actor.LoggedDrops.Add("pose"))
            log.LogWarning("Refused a pose from {Nick} ({User}) in room {Room}: {Verdict}; further ones are not logged.", actor.NickName, actor.UserId, room.Name, verdict);
        if (track.Refused <= options.MaxRefusedPoses || !room.RaceStarted || room.RaceDecided || room.Practice) return;
        if (room.Other(actor) is { } other) Decide(room, other, actor, $"{track.Refused} undrivable poses");
    }

    private bool LoadScene(RelayActor actor, string scene)
    {
        // Start re-checks everything the host's button showed: host, full room, everyone ready, the room's race map.
        if (actor.Room is not { } room || room.MasterActor != actor.ActorNumber || room.RaceStarted) return false;
        // A host alone in a room with bots may start without a full room. The result is kept in
        // room.Practice, which later decides whether a bot may spawn and how a win is judged.
        bool practice = room.Bots && room.Actors.Count == 1;
        if (!room.IsFull && !practice) return false;
        if (scene != room.Scene || !IsRaceScene(scene)) return false;
        foreach (var a in room.Actors)
            if (a.Properties.GetValueOrDefault("Ready") is not true) return false;
        // Closing the room makes JoinRoom and JoinRandomRoom turn newcomers away while the race
        // runs.
        room.Open = false;
        room.RaceStarted = true;
        room.Practice = practice;
        RoomChanged(room);
        Begin(RelayEvent.LoadScene).PutText(scene);
        SendToRoom(room);
        return true;
    }

    private bool ClaimWin(RelayActor actor, RelayRoom room, int carViewId)
    {
        if (!room.RaceStarted || room.RaceDecided) return false;
        if (room.Practice) return ClaimPracticeWin(actor, room, carViewId);
        var car = room.CarOf(actor.ActorNumber);
        if (car is null || car.ViewId != carViewId) return false;
        // With the room's minimum distance, no lead wins before the leader has covered it.
        if (car.Position.Z < room.MinDistance) return false;
        if (room.Other(actor) is not { } other || room.CarOf(other.ActorNumber) is not { } otherCar) return false;
        // The relay's own view of the cars must show the lead the winner claims.
        float lead = car.Position.Z - otherCar.Position.Z;
        if (lead < options.WinLead - options.WinTolerance) return false;
        Decide(room, actor, other, "won by lead");
        return true;
    }

    // Host against its bot: the same lead check between the two cars, and no result is recorded.
    private bool ClaimPracticeWin(RelayActor actor, RelayRoom room, int carViewId)
    {
        if (room.CarOf(actor.ActorNumber) is not { } car || room.BotCar is not { } bot) return false;
        if (carViewId != car.ViewId && carViewId != bot.ViewId) return false;
        var (winner, rival) = carViewId == car.ViewId ? (car, bot) : (bot, car);
        if (winner.Position.Z < room.MinDistance) return false;
        if (winner.Position.Z - rival.Position.Z < options.WinLead - options.WinTolerance) return false;
        room.RaceDecided = true;
        rpcArguments.Clear();
        rpcArguments.Add(winner.ViewId);
        SendRpc(room, 0, RelayWire.HandlerViewId, RelayWire.WonRpc, except: null);
        return true;
    }

    /// <summary>Ends the room's race once: both clients hear the winner, and each player's profile gets one result.</summary>
    private void Decide(RelayRoom room, RelayActor winner, RelayActor loser, string why)
    {
        room.RaceDecided = true;
        rpcArguments.Clear();
        rpcArguments.Add(room.CarOf(winner.ActorNumber)?.ViewId ?? 0);
        SendRpc(room, 0, RelayWire.HandlerViewId, RelayWire.WonRpc, except: null);
        log.LogInformation("Room {Room}: {Winner} beat {Loser} ({Why}).", room.Name, winner.NickName, loser.NickName, why);
        RecordResult(winner, won: true);
        RecordResult(loser, won: false);
    }
}
