namespace Racer.Server.Storage;

/// <summary>A server node: where its relay takes players, how many rooms it holds at most and how many it has free.</summary>
public sealed record RelayNode(string Id, string Host, int Port, int Capacity, int FreeRooms);
