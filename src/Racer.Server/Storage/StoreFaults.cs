using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Racer.Server.Storage;

/// <summary>
/// Tells a store that is away (a database server stopped or unreachable, a full disk, a file that cannot be opened or
/// read) from a fault in the request or in this server's code. Only the first is answered 503: trying again later helps.
/// </summary>
public static class StoreFaults
{
    // SQLite's primary result codes that come from the file and its disk rather than the statement.
    private static readonly HashSet<int> SqliteOutages =
    [
        5, // SQLITE_BUSY
        6, // SQLITE_LOCKED
        7, // SQLITE_NOMEM
        8, // SQLITE_READONLY
        10, // SQLITE_IOERR
        11, // SQLITE_CORRUPT
        13, // SQLITE_FULL
        14, // SQLITE_CANTOPEN
        15, // SQLITE_PROTOCOL
        26, // SQLITE_NOTADB
    ];

    public static bool IsOutage(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case AggregateException a when a.InnerExceptions.Any(IsOutage):
                    return true;
                case SqliteException s when SqliteOutages.Contains(s.SqliteErrorCode & 0xFF):
                    return true;
                case PostgresException p:
                    // 08 connection, 53 resources (disk full, too many connections), 57P operator intervention (shutdown).
                    return p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("53", StringComparison.Ordinal)
                        || p.SqlState.StartsWith("57P", StringComparison.Ordinal);
                case NpgsqlException:
                    // The driver's own failures (no connection, a dropped one, the pool's time-out) carry no server state.
                    return true;
                case SocketException or TimeoutException:
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether the fault is a full disk (SQLite's or the file system's, or PostgreSQL's disk_full).</summary>
    public static bool IsDiskFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is SqliteException { SqliteErrorCode: 13 } or PostgresException { SqlState: "53100" }) return true;
            if (e is IOException && (e.HResult & 0xFFFF) == 28) return true; // ENOSPC
        }
        return false;
    }

    /// <summary>The fault in one line, for the log.</summary>
    public static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null && inner is not SqliteException and not PostgresException) inner = inner.InnerException;
        return inner.Message.ReplaceLineEndings(" ");
    }
}
