namespace Racer.Server.Storage;

/// <summary>One piece of work the server must record: its kind names the handler, its payload is the handler's own JSON.</summary>
public sealed record OutboxEntry(string Id, string Kind, string Payload, long Created, int Attempts);
