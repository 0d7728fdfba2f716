using System.Security.Cryptography;

namespace Racer.Server.Security;

/// <summary>
/// The key that signs this installation's session tokens: random, made on first start and kept in the data folder,
/// readable by its owner only. Replacing the file ends every session.
/// </summary>
public static class InstallationSecret
{
    public const string FileName = "session.key";
    private const int Bytes = 64;

    public static byte[] LoadOrCreate(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path)) return Read(path);

        var secret = RandomNumberGenerator.GetBytes(Bytes);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        using (var w = new StreamWriter(f))
            w.Write(Convert.ToBase64String(secret));
        try
        {
            // Another process that got there first wins; both then read the same key.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temp);
            return Read(path);
        }
        return secret;
    }

    /// <summary>Reads a key file: base64 text of at least 32 bytes.</summary>
    public static byte[] Read(string path)
    {
        byte[] secret;
        try { secret = Convert.FromBase64String(File.ReadAllText(path).Trim()); }
        catch (FormatException) { throw new InvalidDataException($"The session key file {path} is damaged; delete it to make a new one (every session ends)."); }
        if (secret.Length < 32) throw new InvalidDataException($"The session key file {path} is too short; delete it to make a new one.");
        return secret;
    }
}
