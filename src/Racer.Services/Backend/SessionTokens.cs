namespace Racer.Services.Backend;

/// <summary>
/// The server's answer to an authentication or refresh: a session token and its refresh token, whether this call made
/// the account, and (from a device authentication) the account's username, which may differ from the one asked for.
/// </summary>
public sealed record SessionTokens(string Token, string RefreshToken, bool Created, string? Username = null);
