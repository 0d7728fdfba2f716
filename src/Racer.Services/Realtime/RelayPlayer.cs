namespace Racer.Services.Realtime;

/// <summary>A player of the current room, keyed by its actor number.</summary>
public sealed class RelayPlayer(int actorNumber, string nickName, Dictionary<string, object> properties, bool isLocal)
{
    public int ActorNumber { get; } = actorNumber;
    public string NickName { get; } = nickName;
    public Dictionary<string, object> Properties { get; } = properties;
    public bool IsLocal { get; } = isLocal;

    public bool Ready => Properties.GetValueOrDefault("Ready") is true;
}
