using System.Text;
using System.Text.Json;

namespace Racer.Services.Backend;

/// <summary>
/// A signed-in player's session: the token sent with every call, its refresh token, the user id and expiry times
/// read from the tokens. A client with automatic refresh replaces the tokens in place.
/// </summary>
public sealed class BackendSession
{
    private BackendSession(string token, string refreshToken, bool created, string? username, string userId, DateTimeOffset expiresAt, DateTimeOffset refreshExpiresAt)
    {
        Username = username;
        Token = token;
        RefreshToken = refreshToken;
        Created = created;
        UserId = userId;
        ExpiresAt = expiresAt;
        RefreshExpiresAt = refreshExpiresAt;
    }

    public string Token { get; private set; }
    public string RefreshToken { get; private set; }

    /// <summary>True when the authentication that made this session created the account.</summary>
    public bool Created { get; }

    /// <summary>The account's username as the device authentication answered it (it may differ from the one asked for).</summary>
    public string? Username { get; }

    public string UserId { get; }
    public DateTimeOffset ExpiresAt { get; private set; }
    public DateTimeOffset RefreshExpiresAt { get; private set; }

    public bool HasExpired(DateTimeOffset at) => at >= ExpiresAt;

    /// <summary>Reads a session from the server's tokens; throws <see cref="FormatException"/> for tokens of another form.</summary>
    public static BackendSession FromTokens(SessionTokens tokens)
    {
        var (uid, exp) = ReadClaims(tokens.Token);
        var (refreshUid, refreshExp) = ReadClaims(tokens.RefreshToken);
        if (uid != refreshUid) throw new FormatException("The session and refresh tokens belong to different users.");
        return new BackendSession(tokens.Token, tokens.RefreshToken, tokens.Created, tokens.Username, uid, exp, refreshExp);
    }

    internal void Replace(SessionTokens tokens)
    {
        var fresh = FromTokens(tokens);
        if (fresh.UserId != UserId) throw new FormatException("The refreshed session belongs to another user.");
        (Token, RefreshToken, ExpiresAt, RefreshExpiresAt) = (fresh.Token, fresh.RefreshToken, fresh.ExpiresAt, fresh.RefreshExpiresAt);
    }

    // The client only reads the claims; checking the signature is the server's work.
    private static (string Uid, DateTimeOffset Exp) ReadClaims(string token)
    {
        var parts = token?.Split('.') ?? [];
        if (parts.Length != 3) throw new FormatException("A session token has three parts.");
        var s = parts[1].Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try
        {
            using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(s)));
            var root = doc.RootElement;
            var uid = root.GetProperty("uid").GetString() ?? throw new FormatException("A session token names no user.");
            return (uid, DateTimeOffset.FromUnixTimeSeconds(root.GetProperty("exp").GetInt64()));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException("A session token could not be read.", e);
        }
    }
}
