namespace Racer.Server.Realtime;

/// <summary>This server process among the nodes of one deployment: a new id at every start, so a restarted node is a new one.</summary>
public sealed class NodeIdentity
{
    public string Id { get; } = Guid.NewGuid().ToString("N");
}
