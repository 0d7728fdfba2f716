using Npgsql;

namespace Racer.Server.Storage;

/// <summary>Opens the store that the "Store" setting names: "sqlite" (the embedded default) or a PostgreSQL connection string.</summary>
public static class BackendStores
{
    public const string Sqlite = "sqlite";

    public static bool IsSqlite(string? store) => string.IsNullOrWhiteSpace(store) || string.Equals(store.Trim(), Sqlite, StringComparison.OrdinalIgnoreCase);

    /// <summary>Why the setting names no store; null when it does. Never repeats the text, which may hold a password.</summary>
    public static string? Check(string? store)
    {
        if (IsSqlite(store)) return null;
        try
        {
            var b = new NpgsqlConnectionStringBuilder(store);
            return string.IsNullOrEmpty(b.Host) ? "Backend:Store must be \"sqlite\" or a PostgreSQL connection string with a Host." : null;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            return "Backend:Store must be \"sqlite\" or a PostgreSQL connection string (Host=...;Database=...;Username=...).";
        }
    }

    public static IBackendStore Open(string? store, string sqliteFile, TimeProvider? time = null) =>
        IsSqlite(store) ? new SqliteBackendStore(sqliteFile, time) : new PostgresBackendStore(store!, time);

    /// <summary>Where the data lives, for a log line: the SQLite file, or the PostgreSQL server and database without credentials.</summary>
    public static string Describe(string? store, string sqliteFile) =>
        IsSqlite(store) ? "SQLite " + sqliteFile : PostgresBackendStore.Describe(store!);
}
