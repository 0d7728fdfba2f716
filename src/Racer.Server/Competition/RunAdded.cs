namespace Racer.Server.Competition;

/// <summary>The run the store holds under an id (the one just sent, or the one sent first), whether it was new, and whether it paid the challenge reward.</summary>
public sealed record RunAdded(StoredRun Run, bool Added, bool Rewarded);
