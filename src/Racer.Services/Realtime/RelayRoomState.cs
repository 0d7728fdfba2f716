namespace Racer.Services.Realtime;

/// <summary>The room this client is in, as last reported by the relay.</summary>
public sealed class RelayRoomState(string name, int masterActor, Dictionary<string, object> properties)
{
    public string Name { get; } = name;
    public int MasterActor { get; set; } = masterActor;
    public Dictionary<string, object> Properties { get; } = properties;

    /// <summary>In joining order.</summary>
    public List<RelayPlayer> Players { get; } = new();

    /// <summary>Players who asked for a rematch since the last race was decided.</summary>
    public HashSet<int> RematchAsked { get; } = new();

    public int MaxPlayers => RelayWire.MaxPlayersPerRoom;

    public string Scene => Properties.GetValueOrDefault("scene") as string ?? "";

    public RelayPlayer? Find(int actorNumber) => Players.Find(p => p.ActorNumber == actorNumber);
}
