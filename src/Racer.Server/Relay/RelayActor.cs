using LiteNetLib;

namespace Racer.Server.Relay;

/// <summary>One connected client: its account, its nick name (the account's username) and its place.</summary>
public sealed class RelayActor(NetPeer peer, string userId)
{
    public NetPeer Peer { get; } = peer;
    public string UserId { get; } = userId;

    /// <summary>Empty until the account is read; nothing but the welcome is sent before that.</summary>
    public string NickName { get; set; } = "";

    public bool Authenticated => NickName.Length > 0;
    public bool InLobby { get; set; }
    public RelayRoom? Room { get; set; }

    /// <summary>Number within the current room, 0 outside one.</summary>
    public int ActorNumber { get; set; }

    /// <summary>Counts the player online while connected (from the welcome on).</summary>
    public Realtime.PresenceTracker.Lease? Presence { get; set; }

    /// <summary>
    /// The shared directory is claiming this client's new room or looking up the room it asked for; until it answers
    /// the client can ask for no other, so one client never has more than one directory query running.
    /// </summary>
    public bool AwaitingDirectory { get; set; }

    public Dictionary<string, object> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Drop reasons already logged for this client (each is logged once).</summary>
    public HashSet<string> LoggedDrops { get; } = new(StringComparer.Ordinal);

    private readonly Queue<long> malformedAt = new();

    /// <summary>Counts one malformed packet at <paramref name="now"/> and answers how many came within the window.</summary>
    public int Malformed(long now, int windowMs)
    {
        malformedAt.Enqueue(now);
        while (malformedAt.Count > 0 && now - malformedAt.Peek() > windowMs) malformedAt.Dequeue();
        return malformedAt.Count;
    }
}
