namespace Racer.Services.Reporting;

/// <summary>An event of a batch the server did not store: its place in the batch (from 0) and why.</summary>
public sealed record RefusedEvent(int Index, string Reason);
