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

    /// <summary>Event batches one player may send a minute, on average; <see cref="EventBatchBurst"/> more may come at once.</summary>
    public int EventBatchesPerMinute { get; set; } = 30;

    /// <summary>Event batches one player may send at once before the per-minute rate applies.</summary>
    public int EventBatchBurst { get; set; } = 10;

    /// <summary>Events one player may store per UTC day.</summary>
    public int EventsPerPlayerPerDay { get; set; } = 5000;

    /// <summary>Days an event is kept after it arrived; 0 keeps events for ever.</summary>
    public int EventRetentionDays { get; set; } = 90;

    /// <summary>JSON file whose object becomes the server-owned "settings"/"app" object at first start; empty for the built-in default.</summary>
    public string? SeedFile { get; set; }

    /// <summary>
    /// The game's content folder (cars.json, kit/velora.json), whose cars and rules judge poses and runs; empty: the
    /// "content" folder beside the server, or the nearest one above the working directory.
    /// </summary>
    public string? ContentDirectory { get; set; }

    /// <summary>
    /// The operator key's hash ("Racer.Server operator-key" makes one); empty leaves the operator console off. The key
    /// itself is never stored.
    /// </summary>
    public string? OperatorKeyHash { get; set; }

    /// <summary>Coins the first completion of the day's challenge pays a player.</summary>
    public int ChallengeRewardCoins { get; set; } = 500;

    public string DatabaseFile => Path.Combine(DataDirectory, "backend.db");

    /// <summary>Why these settings cannot be used, in one line; null when they can.</summary>
    public string? Problem()
    {
        if (Storage.BackendStores.Check(Store) is { } badStore) return badStore;
        if (string.IsNullOrEmpty(ServerKey)) return "The server key (--server-key, Backend:ServerKey) must not be empty.";
        if (SessionLifetime <= TimeSpan.Zero || RefreshLifetime < SessionLifetime)
            return "Backend:SessionLifetime must be positive and no longer than Backend:RefreshLifetime.";
        if (RefreshLifetime > TimeSpan.FromDays(3650)) return $"Backend:RefreshLifetime must be at most 3650 days, not {RefreshLifetime}.";
        if (MaxObjectBytes < 2 || MaxRequestBytes < MaxObjectBytes || MaxObjectsPerWrite < 1)
            return "Backend size limits must be positive, and a request must fit at least one object.";
        if (MaxObjectBytes > 16 << 20) return $"Backend:MaxObjectBytes must be at most 16777216, not {MaxObjectBytes}.";
        if (MaxRequestBytes > 256L << 20) return $"Backend:MaxRequestBytes must be at most 268435456, not {MaxRequestBytes}.";
        if (MaxObjectsPerWrite > 10_000) return $"Backend:MaxObjectsPerWrite must be from 1 to 10000, not {MaxObjectsPerWrite}.";
        if (MaxSocketsPerUser is < 1 or > 100) return $"Backend:MaxSocketsPerUser must be from 1 to 100, not {MaxSocketsPerUser}.";
        if (EventBatchesPerMinute is < 1 or > 60_000) return $"Backend:EventBatchesPerMinute must be from 1 to 60000, not {EventBatchesPerMinute}.";
        if (EventBatchBurst is < 1 or > 10_000) return $"Backend:EventBatchBurst must be from 1 to 10000, not {EventBatchBurst}.";
        if (EventsPerPlayerPerDay is < 1 or > 10_000_000) return $"Backend:EventsPerPlayerPerDay must be from 1 to 10000000, not {EventsPerPlayerPerDay}.";
        if (EventRetentionDays is < 0 or > 36_500) return $"Backend:EventRetentionDays must be from 0 (keep for ever) to 36500, not {EventRetentionDays}.";
        if (ChallengeRewardCoins is < 0 or > 1_000_000) return $"Backend:ChallengeRewardCoins must be from 0 to 1000000, not {ChallengeRewardCoins}.";
        return null;
    }
}
