/*
 * Takes the user name from an HTTP basic Authorization header and compares its bytes with the
 * UTF-8 bytes of the configured server key.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Racer.Server.Security;

/// <summary>Checks the server key that clients send as the user name of HTTP basic authentication.</summary>
public sealed class ServerKeyCheck(string serverKey)
{
    private readonly byte[] expected = Encoding.UTF8.GetBytes(serverKey);

    public bool IsValid(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) return false;
        byte[] decoded;
        try { decoded = Convert.FromBase64String(header["Basic ".Length..].Trim()); }
        catch (FormatException) { return false; }
        // The password is ignored: "abc:xyz" yields "abc", and text without a colon counts as the
        // key in full.
        var colon = Array.IndexOf(decoded, (byte)':');
        var key = colon < 0 ? decoded : decoded[..colon];
        // The comparison time does not reveal where the bytes differ; unequal lengths give false.
        return CryptographicOperations.FixedTimeEquals(key, expected);
    }
}
