namespace Racer.Services.Competition;

/// <summary>
/// A run sent for ranking: an id the game chose (so a retry is counted once), the encoded trace in base64, what the game
/// says it earned, and the UTC day of the daily challenge when it was raced as one.
/// </summary>
public sealed record RunSubmission(string Id, string Trace, RunClaimWire Claim, string? Challenge = null);
