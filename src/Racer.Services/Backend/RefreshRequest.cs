namespace Racer.Services.Backend;

/// <summary>Body of a session refresh.</summary>
public sealed record RefreshRequest(string? RefreshToken);
