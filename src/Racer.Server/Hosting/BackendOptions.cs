namespace Racer.Server.Hosting;

/// <summary>Settings of the game backend, bound from the "Backend" configuration section.</summary>
public sealed class BackendOptions
{
    public const string Section = "Backend";

    /// <summary>Folder of the database, the session secret and the seed marker.</summary>
    public string DataDirectory { get; set; } = "data";

    /// <summary>"sqlite" for the database file in the data folder, or a PostgreSQL connection string shared by several nodes.</summary>
    public string Store { get; set; } = Storage.BackendStores.Sqlite;

    /// <summary>File holding the key that signs sessions (base64); required when nodes share a database. Empty: DATA/session.key.</summary>
    public string? SessionKeyFile { get; set; }

    /// <summary>Key that clients of this game present when they authenticate.</summary>
    public string ServerKey { get; set; } = "mapleorbit";

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(2);
    public TimeSpan RefreshLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Largest JSON value of one storage object, in UTF-8 bytes.</summary>
    public int MaxObjectBytes { get; set; } = 16 * 1024;

    /// <summary>Largest request body, in bytes.</summary>
    public long MaxRequestBytes { get; set; } = 256 * 1024;

    public int MaxObjectsPerWrite { get; set; } = 100;

    /// <summary>Most realtime sockets one user holds open; a new one beyond it closes that user's oldest.</summary>
    public int MaxSocketsPerUser { get; set; } = 4;

    /// <summary>JSON file whose object becomes the server-owned "settings"/"app" object at first start; empty for the built-in default.</summary>
    public string? SeedFile { get; set; }

    /// <summary>
    /// The operator key's hash ("Racer.Server operator-key" makes one); empty leaves the operator console off. The key
    /// itself is never stored.
    /// </summary>
    public string? OperatorKeyHash { get; set; }

    public string DatabaseFile => Path.Combine(DataDirectory, "backend.db");
}
