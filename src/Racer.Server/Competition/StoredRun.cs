namespace Racer.Server.Competition;

/// <summary>A run as the server keeps it: who sent it, its verdict and reason, what it ranks with, its claim and trace.</summary>
public sealed record StoredRun(string Id, string UserId, string Board, string Status, string? Reason, long Score, int Seed, string Map,
    int Mode, int Car, string? Challenge, string Claim, byte[] Trace, long CreateTime);
