namespace Racer.Services.Reporting;

/// <summary>
/// The server's answer to a batch: events stored now, events it already had, and the events it refused (each with its
/// index and the reason); the others of the batch are stored all the same.
/// </summary>
public sealed record EventAck(int Accepted, int Duplicates, IReadOnlyList<RefusedEvent>? Refused = null);
