using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Racer.Server.Console;

/// <summary>
/// The operator key as it is stored: "pbkdf2-sha256$ITERATIONS$SALT$HASH" (base64), made from the key by
/// "Racer.Server operator-key". Checking a key costs a deliberate fraction of a second, and compares in fixed time.
/// </summary>
public sealed class OperatorKey
{
    public const int MinimumLength = 16;
    private const string Scheme = "pbkdf2-sha256";
    private const int DefaultIterations = 210_000;

    private readonly int iterations;
    private readonly byte[] salt;
    private readonly byte[] hash;

    private OperatorKey(int iterations, byte[] salt, byte[] hash)
    {
        this.iterations = iterations;
        this.salt = salt;
        this.hash = hash;
    }

    /// <summary>The stored form of a new key, with a fresh salt.</summary>
    public static string Hash(string key, int iterations = DefaultIterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Derive(key, salt, iterations);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Reads a stored hash; null with the reason when it is not one this server made.</summary>
    public static OperatorKey? Parse(string stored, out string? problem)
    {
        problem = null;
        var parts = stored.Trim().Split('$');
        try
        {
            if (parts.Length == 4 && parts[0] == Scheme && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 10_000)
            {
                var salt = Convert.FromBase64String(parts[2]);
                var hash = Convert.FromBase64String(parts[3]);
                if (salt.Length >= 16 && hash.Length == 32) return new OperatorKey(n, salt, hash);
            }
        }
        catch (FormatException) { }
        problem = "Backend:OperatorKeyHash is not an operator key hash; make one with \"Racer.Server operator-key\".";
        return null;
    }

    public bool Matches(string key) => CryptographicOperations.FixedTimeEquals(Derive(key, salt, iterations), hash);

    private static byte[] Derive(string key, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(key), salt, iterations, HashAlgorithmName.SHA256, 32);
}
