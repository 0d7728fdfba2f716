namespace Racer.Services.Reporting;

/// <summary>The server's answer to an upload: events stored now, and events it already had.</summary>
public sealed record EventAck(int Accepted, int Duplicates);
