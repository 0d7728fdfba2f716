namespace Racer.Services.Backend;

/// <summary>The server's acknowledgement of one written object.</summary>
public sealed record StorageAck(string Collection, string Key, string UserId, string Version);
