using LiteNetLib;

namespace Racer.Services.Realtime;

// Rooms over several relay nodes: a node that does not hold the room sends the client to the one that does (or, for
// a new room, to the one with the most free places). The client moves there with the same session token, gives the
// new node its player properties and asks again; the game sees one create or join throughout.
public sealed partial class RelayClient
{
    private enum PendingKind { Create, Join, Random }

    private sealed record PendingJoin(PendingKind Kind, string Name, Dictionary<string, object>? Properties, byte Hops)
    {
        public bool Redirected => Hops > 0;
    }

    private PendingJoin? pending;

    /// <summary>Times the client was sent to another node for a room.</summary>
    public int Redirects { get; private set; }

    private bool ReadRedirect(ref WireReader r)
    {
        if (!r.TryString(255, out var toHost) || !r.TryInt(out var toPort) || toPort is <= 0 or > 65535
            || !r.TryString(RelayWire.MaxNameLength, out var room) || toHost.Length == 0) return false;
        if (pending is not { } p || Room is not null) return true;
        if (p.Hops >= RelayWire.MaxRedirects)
        {
            Fail(p);
            return true;
        }
        // A quick match the node could not serve becomes a join of the room it found elsewhere.
        pending = p with { Kind = p.Kind == PendingKind.Random ? PendingKind.Join : p.Kind, Name = room, Hops = (byte)(p.Hops + 1) };
        Redirects++;
        var old = server;
        host = toHost;
        port = toPort;
        NickName = "";
        server = null;
        if (old is not null) manager.DisconnectPeer(old);
        var t = token();
        if (string.IsNullOrEmpty(t))
        {
            Fail(pending);
            Lost("no session");
            return true;
        }
        server = manager.Connect(host, port, Hello(t));
        State = RelayClientState.Joining;
        return true;
    }

    // Welcomed by the node the room is on: the player's properties first, then the create or join again.
    private void ResumePending()
    {
        if (LocalProperties.Count > 0)
        {
            Begin(RelayOp.SetPlayerProperties).PutTable(LocalProperties);
            SendReliable();
        }
        SendPending();
    }

    private void Fail(PendingJoin p)
    {
        pending = null;
        if (State == RelayClientState.Joining) State = RelayClientState.ConnectedToMaster;
        if (p.Kind == PendingKind.Create) CreateFailed?.Invoke(RelayFailure.NoSuchRoom);
        else JoinFailed?.Invoke(p.Kind == PendingKind.Random ? RelayFailure.NoOpenRoom : RelayFailure.NoSuchRoom);
    }
}
