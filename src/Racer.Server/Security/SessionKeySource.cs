using Racer.Server.Hosting;

namespace Racer.Server.Security;

/// <summary>
/// Chooses the key that signs sessions. A node on its own SQLite file makes one in its data folder at first start; nodes
/// that share a database must all be given the same key through a file, so none ever makes its own.
/// </summary>
public static class SessionKeySource
{
    public static byte[] Load(string? keyFile, string dataDirectory, bool sharedStore)
    {
        if (!string.IsNullOrEmpty(keyFile))
        {
            if (!File.Exists(keyFile)) throw new BackendSettingsException($"Backend:SessionKeyFile names {keyFile}, which does not exist.");
            try { return InstallationSecret.Read(keyFile); }
            catch (InvalidDataException)
            {
                throw new BackendSettingsException($"Backend:SessionKeyFile {keyFile} must hold base64 text of at least 32 random bytes.");
            }
        }
        if (sharedStore)
            throw new BackendSettingsException(
                "Backend:SessionKeyFile must name the session key when the store is PostgreSQL: every node on the database signs with the same key.");
        return InstallationSecret.LoadOrCreate(dataDirectory);
    }
}
