using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Racer.Server.Security;

/// <summary>Issues and checks HMAC-SHA256 signed tokens (JWT form) for sessions and their refresh tokens.</summary>
public sealed class SessionSigner
{
    public const string SessionKind = "session";
    public const string RefreshKind = "refresh";

    private static readonly string Header = Base64Url(Encoding.UTF8.GetBytes("""{"alg":"HS256","typ":"JWT"}"""));

    /// <summary>Most checked tokens remembered; the memory starts over when it is full.</summary>
    public const int MaxRemembered = 65_536;

    // Tokens that passed the full check, with their claims: a client presents the same token on every call until it
    // refreshes, and the signature check and claim parsing are most of a short request. Only well-signed tokens enter.
    private readonly ConcurrentDictionary<string, TokenClaims> checkedTokens;
    private readonly ConcurrentDictionary<string, TokenClaims>.AlternateLookup<ReadOnlySpan<char>> remembered;

    private readonly byte[] secret;
    private readonly TimeProvider time;

    public SessionSigner(byte[] secret, TimeProvider time)
    {
        this.secret = secret;
        this.time = time;
        checkedTokens = new ConcurrentDictionary<string, TokenClaims>(StringComparer.Ordinal);
        remembered = checkedTokens.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string Issue(string userId, string kind, TimeSpan lifetime)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var claims = new TokenClaims(userId, kind, now, now + (long)lifetime.TotalSeconds, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
        var body = Header + "." + Base64Url(JsonSerializer.SerializeToUtf8Bytes(claims, TokenClaims.Json));
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>The user id of a well-signed, unexpired token of the kind; null for anything else.</summary>
    public string? Validate(string? token, string kind) => Validate(token.AsSpan(), kind, token);

    /// <summary>As <see cref="Validate(string?, string)"/>, for a token that is a slice of a longer text (a header).</summary>
    public string? Validate(ReadOnlySpan<char> token, string kind) => Validate(token, kind, null);

    private string? Validate(ReadOnlySpan<char> token, string kind, string? text)
    {
        if (token.IsEmpty || token.Length > 2048) return null;
        // A remembered token is found by its characters, so the header's copy of it needs no string of its own.
        var claims = remembered.TryGetValue(token, out var known) ? known : Check(text ?? token.ToString());
        if (claims is null || claims.Typ != kind || string.IsNullOrEmpty(claims.Uid)) return null;
        return claims.Exp > time.GetUtcNow().ToUnixTimeSeconds() ? claims.Uid : null;
    }

    private TokenClaims? Check(string token)
    {
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Header) return null;
        var signature = FromBase64Url(parts[2]);
        if (signature is null) return null;
        var expected = Sign(parts[0] + "." + parts[1]);
        if (!CryptographicOperations.FixedTimeEquals(signature, expected)) return null;
        var payload = FromBase64Url(parts[1]);
        if (payload is null) return null;
        TokenClaims? claims;
        try { claims = JsonSerializer.Deserialize<TokenClaims>(payload, TokenClaims.Json); }
        catch (JsonException) { return null; }
        if (claims is null) return null;
        if (checkedTokens.Count >= MaxRemembered) checkedTokens.Clear();
        checkedTokens[token] = claims;
        return claims;
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(body));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => "!" };
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { return null; }
    }
}
