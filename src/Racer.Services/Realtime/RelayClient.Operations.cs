using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Racer.Services.Realtime;

// What the game asks of the relay.
public sealed partial class RelayClient
{
    private NetDataWriter Begin(RelayOp op)
    {
        writer.Reset();
        writer.Put((byte)op);
        return writer;
    }

    private void SendReliable()
    {
        if (server is { ConnectionState: ConnectionState.Connected } s && NickName.Length > 0)
            s.Send(writer, RelayWire.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void JoinLobby()
    {
        if (InLobby || Room is not null) return;
        Begin(RelayOp.JoinLobby);
        SendReliable();
    }

    public void LeaveLobby()
    {
        if (!InLobby) return;
        Begin(RelayOp.LeaveLobby);
        SendReliable();
    }

    public void CreateRoom(string name, IReadOnlyDictionary<string, object> properties)
    {
        pending = new PendingJoin(PendingKind.Create, name, new Dictionary<string, object>(properties, StringComparer.Ordinal), 0);
        SendPending();
    }

    public void JoinRoom(string name)
    {
        pending = new PendingJoin(PendingKind.Join, name, null, 0);
        SendPending();
    }

    public void JoinRandomRoom()
    {
        pending = new PendingJoin(PendingKind.Random, "", null, 0);
        SendPending();
    }

    private void SendPending()
    {
        var p = pending!;
        switch (p.Kind)
        {
            case PendingKind.Create:
                Begin(RelayOp.CreateRoom).PutText(p.Name);
                writer.PutTable(p.Properties!);
                writer.Put(p.Hops);
                break;
            case PendingKind.Join:
                Begin(RelayOp.JoinRoom).PutText(p.Name);
                writer.Put(p.Hops);
                break;
            default:
                Begin(RelayOp.JoinRandomRoom);
                break;
        }
        Joining();
    }

    private void Joining()
    {
        SendReliable();
        if (IsConnectedAndReady && Room is null) State = RelayClientState.Joining;
    }

    public void LeaveRoom()
    {
        if (Room is null) return;
        Begin(RelayOp.LeaveRoom);
        SendReliable();
        State = RelayClientState.Leaving;
    }

    /// <summary>Publishes changes of the local player's properties; the change event comes back to this client too.</summary>
    public void SetPlayerProperties(IReadOnlyDictionary<string, object> changes)
    {
        foreach (var (k, v) in changes) LocalProperties[k] = v;
        Begin(RelayOp.SetPlayerProperties).PutTable(changes);
        SendReliable();
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, object> changes)
    {
        if (Room is null) return;
        Begin(RelayOp.SetRoomProperties).PutTable(changes);
        SendReliable();
    }

    /// <summary>Sends a named call through a view; to <see cref="RelayTarget.All"/> the relay sends it back to this client too.</summary>
    public void Call(int viewId, string name, RelayTarget target, bool buffered, params object[] arguments)
    {
        var w = Begin(RelayOp.Rpc);
        w.Put(viewId);
        w.PutText(name);
        w.Put((byte)target);
        w.Put(buffered);
        w.Put((byte)arguments.Length);
        foreach (var a in arguments) w.PutValue(a);
        SendReliable();
    }

    /// <summary>Spawns a networked object for the room under a view id of <see cref="AllocateViewId"/>.</summary>
    public void Spawn(int viewId, string resource, Vector3 position, Quaternion rotation, byte group)
    {
        var w = Begin(RelayOp.Spawn);
        w.Put(viewId);
        w.PutText(resource);
        w.PutVector(position);
        w.PutRotation(rotation);
        w.Put(group);
        SendReliable();
    }

    /// <summary>Sends one pose on the sequenced channel (a late one is dropped, never replayed).</summary>
    public void SendTransform(in TransformState state)
    {
        if (server is not { ConnectionState: ConnectionState.Connected } s || Room is null) return;
        var w = Begin(RelayOp.Transform);
        w.Put(state.ViewId);
        w.Put(state.Sequence);
        w.PutVector(state.Position);
        w.PutRotation(state.Rotation);
        w.PutVector(state.Velocity);
        s.Send(w, RelayWire.TransformChannel, DeliveryMethod.Sequenced);
    }

    /// <summary>The host loads the room's race scene for everyone; the relay checks the room is full and ready.</summary>
    public void LoadScene(string scene)
    {
        Begin(RelayOp.LoadScene).PutText(scene);
        SendReliable();
    }

    /// <summary>Asks for another race in this room once the last is decided; the relay starts it when every player has asked.</summary>
    public void Rematch()
    {
        if (Room is null) return;
        Begin(RelayOp.Rematch);
        SendReliable();
    }

    public void Kick(int actorNumber)
    {
        Begin(RelayOp.Kick).Put(actorNumber);
        SendReliable();
    }

    /// <summary>Raw bytes on a channel, for tests of the relay's checks.</summary>
    public void SendRaw(ReadOnlySpan<byte> packet, byte channel, DeliveryMethod method)
    {
        if (server is { ConnectionState: ConnectionState.Connected } s) s.Send(packet, channel, method);
    }
}
