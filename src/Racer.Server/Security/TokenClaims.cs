using System.Text.Json;

namespace Racer.Server.Security;

/// <summary>Payload of a signed token: user id, kind, issue and expiry times (Unix seconds), a random id.</summary>
public sealed record TokenClaims(string Uid, string Typ, long Iat, long Exp, string Jti)
{
    public static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };
}
