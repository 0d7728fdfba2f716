namespace Racer.Services.Backend;

/// <summary>The server's answer to an authentication or refresh: a session token and its refresh token.</summary>
public sealed record SessionTokens(string Token, string RefreshToken, bool Created);
